namespace MilkshakeRally.Desktop.Tests.Hosting;

/// <summary>
/// A test that needs the real window: reported as skipped, with the reason, when there is no display
/// (run it under xvfb-run) or, for tests that type into the window, when xdotool is not installed.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute(bool typesKeys = false)
    {
        Skip = SkipReason(Environment.GetEnvironmentVariable("DISPLAY"), typesKeys, OnPath("xdotool"));
    }

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    internal static string? SkipReason(string? display, bool typesKeys, bool hasXdotool)
    {
        if (string.IsNullOrEmpty(display)) return "No display (DISPLAY is not set): run under xvfb-run to include the window tests.";
        if (typesKeys && !hasXdotool) return "xdotool is not installed; it types the keys into the window.";
        return null;
    }

    internal static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}
