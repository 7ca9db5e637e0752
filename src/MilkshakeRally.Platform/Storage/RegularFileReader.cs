using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace MilkshakeRally.Platform.Storage;

/// <summary>
/// Reads the small files the game keeps (progress, its backup, consent, settings) without trusting what
/// is found under their names: only a regular file is read, never more than a limit, and opening never
/// waits on a FIFO or a device. A symbolic link to a regular file is followed.
/// </summary>
public static class RegularFileReader
{
    /// <summary>Far above anything the game writes; a bigger file is damage.</summary>
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Reads <paramref name="path"/>. On <see cref="FileReadOutcome.Rejected"/>, <paramref name="problem"/> says
    /// for the player what is wrong; <paramref name="data"/> is empty unless the outcome is <see cref="FileReadOutcome.Read"/>.
    /// </summary>
    public static FileReadOutcome TryRead(string path, int maxBytes, out byte[] data, out string problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        data = [];
        problem = "";
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) return ReadUnix(path, maxBytes, ref data, ref problem);
        return ReadOther(path, maxBytes, ref data, ref problem);
    }

    private static FileReadOutcome ReadUnix(string path, int maxBytes, ref byte[] data, ref string problem)
    {
        // Non-blocking: opening a FIFO for reading would otherwise wait for a writer for ever.
        int fd = Native.Open(path, Native.ReadOnlyNonBlocking);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is Native.ENOENT or Native.ENOTDIR)
            {
                // A link that points nowhere is something the player or a tool left there, not a first launch.
                if (IsLink(path)) return Reject("it is a link to a file that does not exist", out problem);
                return FileReadOutcome.Missing;
            }
            return Reject($"it could not be opened ({Marshal.GetPInvokeErrorMessage(errno)})", out problem);
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!Native.TryGetTypeAndSize(fd, out int type, out long size, out int statErrno))
            return Reject($"it could not be examined ({Marshal.GetPInvokeErrorMessage(statErrno)})", out problem);
        if (type != Native.S_IFREG) return Reject($"it is {Native.TypeName(type)}, not a regular file", out problem);
        if (size > maxBytes) return Reject(TooLarge(maxBytes), out problem);
        return ReadBounded(handle, maxBytes, ref data, ref problem);
    }

    private static FileReadOutcome ReadOther(string path, int maxBytes, ref byte[] data, ref string problem)
    {
        try
        {
            if (Directory.Exists(path)) return Reject("it is a folder, not a regular file", out problem);
            if (!File.Exists(path)) return IsLink(path) ? Reject("it is a link to a file that does not exist", out problem) : FileReadOutcome.Missing;
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (RandomAccess.GetLength(handle) > maxBytes) return Reject(TooLarge(maxBytes), out problem);
            return ReadBounded(handle, maxBytes, ref data, ref problem);
        }
        catch (FileNotFoundException) { return FileReadOutcome.Missing; }
        catch (DirectoryNotFoundException) { return FileReadOutcome.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Reject($"it could not be opened ({e.Message})", out problem);
        }
    }

    private static FileReadOutcome ReadBounded(SafeFileHandle handle, int maxBytes, ref byte[] data, ref string problem)
    {
        // The size seen on opening is only a hint: the file may grow while it is read, so one byte past the
        // limit is asked for and its arrival rejects the file.
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        int length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > maxBytes) return Reject(TooLarge(maxBytes), out problem);
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                int n = RandomAccess.Read(handle, buffer.AsSpan(length), length);
                if (n == 0) break;
                length += n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Reject($"it could not be read ({e.Message})", out problem);
        }
        if (length > maxBytes) return Reject(TooLarge(maxBytes), out problem);
        data = length == buffer.Length ? buffer : buffer[..length];
        return FileReadOutcome.Read;
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static string TooLarge(int maxBytes) => $"it is far too large (over {maxBytes / 1024} KiB)";

    private static FileReadOutcome Reject(string text, out string problem)
    {
        problem = text;
        return FileReadOutcome.Rejected;
    }

    /// <summary>The few libc calls .NET does not offer: a non-blocking open and the file type of a descriptor.</summary>
    private static class Native
    {
        public const int ENOENT = 2;
        public const int ENOTDIR = 20;

#pragma warning disable IDE1006 // libc's own names
        public const int S_IFMT = 0xF000;
        public const int S_IFIFO = 0x1000;
        public const int S_IFCHR = 0x2000;
        public const int S_IFDIR = 0x4000;
        public const int S_IFBLK = 0x6000;
        public const int S_IFREG = 0x8000;
        public const int S_IFSOCK = 0xC000;
#pragma warning restore IDE1006

        // O_RDONLY (0) | O_NONBLOCK | O_NOCTTY | O_CLOEXEC: the values differ between Linux and macOS.
        public static readonly int ReadOnlyNonBlocking = OperatingSystem.IsMacOS()
            ? 0x0004 | 0x20000 | 0x1000000
            : 0x0800 | 0x0100 | 0x80000;

        private const int AT_EMPTY_PATH = 0x1000;
        private const uint STATX_TYPE = 0x1;
        private const uint STATX_SIZE = 0x200;
        private const int StatxBytes = 256;
        private const int StatxModeOffset = 28;
        private const int StatxSizeOffset = 40;

        // struct stat of macOS (64-bit inodes, the only layout on Apple silicon).
        private const int MacStatBytes = 144;
        private const int MacModeOffset = 4;
        private const int MacSizeOffset = 96;

        public static int Open(string path, int flags) => open(path, flags);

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

        public static string TypeName(int type) => type switch
        {
            S_IFIFO => "a FIFO",
            S_IFCHR => "a character device",
            S_IFBLK => "a block device",
            S_IFDIR => "a folder",
            S_IFSOCK => "a socket",
            _ => "a special file",
        };

#pragma warning disable SYSLIB1054 // DllImport keeps this free of unsafe code; the calls are rare
        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        private static extern int fstat(int fd, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
    }
}
