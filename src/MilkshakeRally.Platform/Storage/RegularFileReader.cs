using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using MilkshakeRally.Platform.Services;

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
        int fd = UnixFiles.Open(path, UnixFiles.ReadOnlyNonBlocking);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is UnixFiles.ENOENT or UnixFiles.ENOTDIR)
            {
                // A link that points nowhere is something the player or a tool left there, not a first launch.
                if (IsLink(path)) return Reject("it is a link to a file that does not exist", out problem);
                return FileReadOutcome.Missing;
            }
            if (errno == UnixFiles.ENAMETOOLONG || errno == UnixFiles.ELOOP || errno == UnixFiles.EACCES)
            {
                problem = $"it cannot be reached ({UnixFiles.Describe(errno)})";
                return FileReadOutcome.Unreachable;
            }
            return Reject($"it could not be opened ({UnixFiles.Describe(errno)})", out problem);
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!UnixFiles.TryGetTypeAndSize(fd, out int type, out long size, out int statErrno))
            return Reject($"it could not be examined ({Marshal.GetPInvokeErrorMessage(statErrno)})", out problem);
        if (type != UnixFiles.S_IFREG) return Reject($"it is {UnixFiles.TypeName(type)}, not a regular file", out problem);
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
        catch (PathTooLongException e)
        {
            problem = $"it cannot be reached ({e.Message})";
            return FileReadOutcome.Unreachable;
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
}
