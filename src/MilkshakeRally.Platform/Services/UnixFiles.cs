using System.Runtime.InteropServices;

namespace MilkshakeRally.Platform.Services;

/// <summary>
/// The few libc calls .NET does not offer: opening without blocking (a FIFO would wait for its other end for
/// ever), the file type of an open descriptor, and flushing a folder so that a rename in it survives a power cut.
/// Linux and macOS only.
/// </summary>
internal static class UnixFiles
{
    public const int ENOENT = 2;
    public const int EACCES = 13;
    public const int ENOTDIR = 20;
    public static readonly int ELOOP = OperatingSystem.IsMacOS() ? 62 : 40;
    public static readonly int ENAMETOOLONG = OperatingSystem.IsMacOS() ? 63 : 36;

#pragma warning disable IDE1006 // libc's own names
    public const int S_IFMT = 0xF000;
    public const int S_IFIFO = 0x1000;
    public const int S_IFCHR = 0x2000;
    public const int S_IFDIR = 0x4000;
    public const int S_IFBLK = 0x6000;
    public const int S_IFREG = 0x8000;
    public const int S_IFLNK = 0xA000;
    public const int S_IFSOCK = 0xC000;
#pragma warning restore IDE1006

    public static bool Available => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    // O_RDONLY (0) | O_NONBLOCK | O_NOCTTY | O_CLOEXEC: the values differ between Linux and macOS.
    public static readonly int ReadOnlyNonBlocking = OperatingSystem.IsMacOS()
        ? 0x0004 | 0x20000 | 0x1000000
        : 0x0800 | 0x0100 | 0x80000;

    // O_WRONLY | O_APPEND | O_CREAT | O_NONBLOCK | O_NOCTTY | O_CLOEXEC: every write lands at the end, whoever
    // else writes the file.
    public static readonly int AppendNonBlocking = OperatingSystem.IsMacOS()
        ? 0x0001 | 0x0008 | 0x0200 | 0x0004 | 0x20000 | 0x1000000
        : 0x0001 | 0x0400 | 0x0040 | 0x0800 | 0x0100 | 0x80000;

    // O_RDONLY | O_DIRECTORY | O_CLOEXEC
    private static readonly int DirectoryReadOnly = OperatingSystem.IsMacOS()
        ? 0x100000 | 0x1000000
        : 0x10000 | 0x80000;

    private const int AT_EMPTY_PATH = 0x1000;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;
    private const int StatxBytes = 256;
    private const int StatxModeOffset = 28;
    private const int StatxSizeOffset = 40;

    // struct stat of macOS (64-bit inodes, the only layout on Apple silicon).
    private const int MacStatBytes = 144;
    private const int MacModeOffset = 4;
    private const int MacSizeOffset = 96;

    public static int Open(string path, int flags, int mode = 0) => open(path, flags, mode);

    public static bool TryGetTypeAndSize(int fd, out int type, out long size, out int errno)
    {
        type = 0;
        size = 0;
        errno = 0;
        byte[] buffer;
        int modeAt, sizeAt, result;
        if (OperatingSystem.IsMacOS())
        {
            buffer = new byte[MacStatBytes];
            (modeAt, sizeAt) = (MacModeOffset, MacSizeOffset);
            result = fstat(fd, buffer);
        }
        else
        {
            // statx's record is the same on every Linux architecture, unlike struct stat.
            buffer = new byte[StatxBytes];
            (modeAt, sizeAt) = (StatxModeOffset, StatxSizeOffset);
            result = statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer);
        }
        if (result != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return false;
        }
        type = BitConverter.ToUInt16(buffer, modeAt) & S_IFMT;
        size = BitConverter.ToInt64(buffer, sizeAt);
        return true;
    }

    /// <summary>
    /// Looks up <paramref name="path"/> itself, a link not followed: 0 and its <paramref name="type"/> when something
    /// is there, else the errno. Off Linux, .NET's view: a link, a folder, a file, or ENOENT.
    /// </summary>
    public static int LookUp(string path, out int type)
    {
        type = 0;
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) type = S_IFLNK;
            else if (Directory.Exists(path)) type = S_IFDIR;
            else if (info.Exists) type = S_IFREG;
            else return ENOENT;
            return 0;
        }
        var buffer = new byte[StatxBytes];
        if (statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE, buffer) != 0) return Marshal.GetLastPInvokeError();
        type = BitConverter.ToUInt16(buffer, StatxModeOffset) & S_IFMT;
        return 0;
    }

    /// <summary>The system's words for an errno, starting lower-case ("file name too long").</summary>
    public static string Describe(int errno)
    {
        string text = Marshal.GetPInvokeErrorMessage(errno).Trim().TrimEnd('.');
        return text.Length > 1 && char.IsUpper(text[0]) && !char.IsUpper(text[1]) ? char.ToLowerInvariant(text[0]) + text[1..] : text;
    }

    /// <summary>Flushes the entries of <paramref name="folder"/> to the disk; false (nothing thrown) where that cannot be done.</summary>
    public static bool SyncFolder(string folder)
    {
        if (!Available) return false;
        int fd = open(folder, DirectoryReadOnly, 0);
        if (fd < 0) return false;
        try
        {
            return fsync(fd) == 0;
        }
        finally
        {
            close(fd);
        }
    }

    public static string TypeName(int type) => type switch
    {
        S_IFIFO => "a FIFO",
        S_IFCHR => "a character device",
        S_IFBLK => "a block device",
        S_IFDIR => "a folder",
        S_IFSOCK => "a socket",
        S_IFLNK => "a link",
        S_IFREG => "a file",
        _ => "a special file",
    };

#pragma warning disable SYSLIB1054 // DllImport keeps this free of unsafe code; the calls are rare
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fstat(int fd, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
#pragma warning restore SYSLIB1054
}
