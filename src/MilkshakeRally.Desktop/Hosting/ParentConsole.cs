using System.Runtime.InteropServices;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// The Windows build is a windowed program (no console window when started from Explorer or the Start menu),
/// so Windows gives it no standard output. Started from a console, it attaches to that console before anything
/// is written, so --help, --version, errors and the headless table appear there. Output already redirected to a
/// file or a pipe is left as it is. Elsewhere, and when there is no parent console, it does nothing.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint GenericWrite = 0x40000000, GenericRead = 0x80000000;
    private const uint ShareWrite = 0x2, OpenExisting = 3;
    private const uint FileTypeUnknown = 0;

    /// <summary>
    /// Call first thing in Main, before any use of <see cref="Console"/>. False when what is written to standard
    /// error reaches nobody: on Windows, started from Explorer, a shortcut or the Start menu.
    /// </summary>
    public static bool Attach()
    {
        if (!OperatingSystem.IsWindows()) return true;
        try
        {
            bool outMissing = !HasHandle(StdOutput), errMissing = !HasHandle(StdError);
            if (!outMissing && !errMissing) return true;
            if (!AttachConsole(AttachParentProcess)) return !errMissing; // started from Explorer, or a console program already
            if (outMissing) UseConsoleFor(StdOutput);
            if (errMissing) UseConsoleFor(StdError);
            return !errMissing || HasHandle(StdError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    private static bool HasHandle(int which)
    {
        var handle = GetStdHandle(which);
        return handle != 0 && handle != -1 && GetFileType(handle) != FileTypeUnknown;
    }

    private static void UseConsoleFor(int which)
    {
        var console = CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareWrite, 0, OpenExisting, 0, 0);
        if (console != -1) SetStdHandle(which, console);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
