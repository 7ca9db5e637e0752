using System.Runtime.InteropServices;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// On X11, GLFW opens an input method while it starts, and Xlib's own one parses the locale's whole compose table
/// (some 6,000 lines for en_US.UTF-8): a third of the time to the window on a software GL (measured under Xvfb). The
/// game reads keys, never typed text, so the table has nothing to do here: with XCOMPOSEFILE naming an empty file
/// (/dev/null) Xlib reads that instead. Keys (dead keys too) still arrive as presses. A compose file the player names
/// in XCOMPOSEFILE is left alone. Only the process's native environment changes: .NET starts child processes with
/// its own copy, which keeps the player's.
/// </summary>
internal static partial class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    /// <summary>Call before any window or input method is opened, and before other threads use native code.</summary>
    public static void Skip()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (Environment.GetEnvironmentVariable(Variable) is not null) return;
        try
        {
            _ = SetEnv(Variable, "/dev/null", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library by that name: the table is parsed as before.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
