/*
 * Starts the built game as a separate process and judges it from outside, by its exit code and the
 * picture it leaves. FindExecutable locates the build, the test runs it with a throwaway data
 * folder, and PngReader decodes the screenshot for a rough count of colours. The game's output
 * goes to the test log before anything is asserted, so a failed run can be diagnosed.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace MilkshakeRally.Desktop.Tests.Window;

/// <summary>
/// Runs the real executable in a window for 120 frames and checks the screenshot of its last frame. Needs a
/// display (CI runs it under xvfb-run); without one it passes and says it was skipped.
/// </summary>
[Collection(Display)]
public class WindowSmokeTests
{
    /// <summary>Window tests share the display (and its focus): they run one at a time.</summary>
    public const string Display = "Display";

    private readonly ITestOutputHelper _output;

    public WindowSmokeTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public async Task The_game_runs_120_frames_in_a_window_and_its_screenshot_shows_a_picture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            _output.WriteLine("SKIPPED: no display (DISPLAY is not set). Run under xvfb-run to include the window smoke test.");
            return;
        }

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
            // ArgumentList passes each value as one argument, so paths with spaces need no
            // quoting. The data folder lies in the temporary folder, which keeps the run away from
            // a player's own saves.
            foreach (var a in new[] { dll, "--frames", "120", "--screenshot", png, "--data-dir", Path.Combine(folder.FullName, "data"), "--mute" })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            // Both reads start before the wait. If nobody emptied the pipes, a talkative game
            // would block on a full one and never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            bool exited = true;
            using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
            {
                try { await p.WaitForExitAsync(limit.Token); }
                catch (OperationCanceledException)
                {
                    exited = false;
                    // Killing the whole tree also ends child processes that could hold the pipes
                    // open and keep the reads below from finishing.
                    p.Kill(entireProcessTree: true);
                }
            }
            _output.WriteLine(await stdout);
            _output.WriteLine(await stderr);
            Assert.True(exited, "The game did not quit after 120 frames.");
            Assert.Equal(0, p.ExitCode);

            Assert.True(File.Exists(png), "No screenshot was written.");
            var (w, h, rgba) = PngReader.Read(png);
            Assert.Equal((1280, 720), (w, h));
            var colours = new HashSet<int>();
            // Takes every seventh pixel at four bytes each, about 131,700 samples of a 1280×720
            // picture, and packs red, green and blue into one int. Alpha is ignored.
            for (int i = 0; i < rgba.Length; i += 4 * 7) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            _output.WriteLine($"{colours.Count} distinct colours in the sampled pixels.");
            Assert.True(colours.Count > 100, $"The screenshot is nearly one colour ({colours.Count} colours).");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The executable built next to this test's own configuration (Debug or Release).</summary>
    internal static string FindExecutable()
    {
        var here = AppContext.BaseDirectory;
        // Climbs from the test's output folder until the solution file is found. At the drive's
        // root Parent is null, which ends the loop and fails the assertion.
        var dir = new DirectoryInfo(here);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "MilkshakeRally.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // The separators on both sides make sure a whole folder is called Release, not just part
        // of a name. Anything else counts as Debug.
        var config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(dir.FullName, "src", "MilkshakeRally.Desktop", "bin", config, "net10.0", "milkshake-rally.dll");
        Assert.True(File.Exists(dll), $"Build the desktop project first: {dll} is missing.");
        return dll;
    }
}
