using System.Runtime.InteropServices;

namespace MilkshakeRally.Platform.Tests.Storage;

/// <summary>Puts things that are not regular files under a name, as a player's tools or an accident might.</summary>
internal static class NonRegularFiles
{
    public const string Fifo = "FIFO";
    public const string DevZero = "link to /dev/zero";
    public const string Folder = "folder";
    public const string DanglingLink = "dangling link";
    public const string Oversized = "5 MiB file";

    public static readonly string[] All = [Fifo, DevZero, Folder, DanglingLink, Oversized];

    /// <summary>FIFOs and device links need a Unix system.</summary>
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case Fifo:
                if (mkfifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo failed: {Marshal.GetLastPInvokeError()}");
                break;
            case DevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Folder: Directory.CreateDirectory(path); break;
            case DanglingLink: File.CreateSymbolicLink(path, path + ".nowhere"); break;
            case Oversized:
                // Sparse: the size is there without writing 5 MiB.
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(5L * 1024 * 1024);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>Runs <paramref name="action"/> and fails, rather than hangs, when it does not end in a few seconds.</summary>
    public static T WithinSeconds<T>(Func<T> action, int seconds = 10)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), "it never finished: something waited on a special file");
        return task.Result;
    }

#pragma warning disable SYSLIB1054
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
#pragma warning restore SYSLIB1054
}
