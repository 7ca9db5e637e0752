using System.Diagnostics;
using Xunit.Abstractions;

namespace MilkshakeRally.Desktop.Tests.Hosting;

/// <summary>
/// Runs the real executable in a window: 120 frames and the screenshot of the last one, and a new install's
/// consent dialog answered from the keyboard (typed by xdotool). Needs a display (CI runs it under xvfb-run);
/// without one it is reported as skipped, with the reason.
/// </summary>
[Collection(Display)]
public class WindowSmokeTests
{
    /// <summary>Window tests share the display (and its focus): they run one at a time.</summary>
    public const string Display = "Display";

    private readonly ITestOutputHelper _output;

    public WindowSmokeTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public async Task The_game_runs_120_frames_in_a_window_and_its_screenshot_shows_a_picture()
    {
        var dll = FindExecutable();
        var folder = Directory.CreateTempSubdirectory("milkshake-smoke-");
        try
        {
            var png = Path.Combine(folder.FullName, "last-frame.png");
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { dll, "--frames", "120", "--screenshot", png, "--data-dir", Path.Combine(folder.FullName, "data"), "--mute" })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            bool exited = true;
            using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
            {
                try { await p.WaitForExitAsync(limit.Token); }
                catch (OperationCanceledException)
                {
                    exited = false;
                    p.Kill(entireProcessTree: true);
                }
            }
            _output.WriteLine(await stdout);
            _output.WriteLine(await stderr);
            Assert.True(exited, "The game did not quit after 120 frames.");
            Assert.Equal(0, p.ExitCode);
            // Both forms of the lighting are compiled at start-up (fast on a software GL, full for glossy surfaces).
            Assert.DoesNotContain("did not compile", await stdout + await stderr);

            Assert.True(File.Exists(png), "No screenshot was written.");
            var (w, h, rgba) = PngReader.Read(png);
            Assert.Equal((1280, 720), (w, h));
            var colours = new HashSet<int>();
            for (int i = 0; i < rgba.Length; i += 4 * 7) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            _output.WriteLine($"{colours.Count} distinct colours in the sampled pixels.");
            Assert.True(colours.Count > 100, $"The screenshot is nearly one colour ({colours.Count} colours).");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [DisplayFact(typesKeys: true)]
    public async Task A_new_install_answers_the_consent_dialog_with_the_keyboard()
    {
        var dll = FindExecutable();
        var folder = Directory.CreateTempSubdirectory("milkshake-consent-");
        try
        {
            var data = Path.Combine(folder.FullName, "data");
            var consentFile = Path.Combine(data, "consent.txt");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Long enough to answer, short of the splash's end: nothing but the dialog takes the keys.
            foreach (var a in new[] { dll, "--frames", "400", "--data-dir", data, "--mute" })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();

            // The dialog opens with neither choice focused: Tab focuses "Consent" and Enter chooses it. (Before
            // the dialog is up, both do nothing on the splash; a Return with nothing focused is ignored.)
            using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
            {
                string? window = null;
                while (window is null && !p.HasExited && !limit.IsCancellationRequested)
                {
                    window = await XdoTool("search", "--name", "^Milkshake Rally( |$)");
                    if (window is null) await Task.Delay(200);
                }
                Assert.NotNull(window);
                // The window's class is the menu entry's StartupWMClass, in every version.
                Assert.Equal(window, await XdoTool("search", "--class", "^milkshake-rally$"));
                await XdoTool("windowfocus", window!);
                // The form loads and shows after a short while; until it has been answered, try again.
                while (!p.HasExited && !limit.IsCancellationRequested && !Answered(consentFile))
                {
                    await Task.Delay(500);
                    await Key(window!, "Tab");
                    await Key(window!, "Return");
                }
                try { await p.WaitForExitAsync(limit.Token); }
                catch (OperationCanceledException) { p.Kill(entireProcessTree: true); }
            }
            _output.WriteLine(await stdout);
            _output.WriteLine(await stderr);
            Assert.Equal(0, p.ExitCode);
            Assert.True(File.Exists(consentFile), "The consent dialog was not answered.");
            var text = File.ReadAllText(consentFile);
            Assert.Contains("status=obtained", text);
            Assert.Contains("consented=yes", text);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static bool Answered(string consentFile)
    {
        try { return File.Exists(consentFile) && File.ReadAllText(consentFile).Contains("status=obtained"); }
        catch (IOException) { return false; } // being replaced just now
    }

    /// <summary>A key held for a few frames, as a person types it.</summary>
    private static async Task Key(string window, string key)
    {
        await XdoTool("keydown", "--window", window, key);
        await Task.Delay(120);
        await XdoTool("keyup", "--window", window, key);
        await Task.Delay(200);
    }

    /// <summary>Runs xdotool; returns the first line it printed, or null when it printed nothing.</summary>
    private static async Task<string?> XdoTool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return string.IsNullOrEmpty(first) ? null : first;
    }

    /// <summary>The executable built next to this test's own configuration (Debug or Release).</summary>
    internal static string FindExecutable()
    {
        var here = AppContext.BaseDirectory;
        var dir = new DirectoryInfo(here);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "MilkshakeRally.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(dir.FullName, "src", "MilkshakeRally.Desktop", "bin", config, "net10.0", "milkshake-rally.dll");
        Assert.True(File.Exists(dll), $"Build the desktop project first: {dll} is missing.");
        return dll;
    }
}
