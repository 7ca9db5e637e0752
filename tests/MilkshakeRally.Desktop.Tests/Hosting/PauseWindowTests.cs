using System.Collections.Concurrent;
using System.Diagnostics;
using MilkshakeRally.Game.Content;
using Xunit.Abstractions;

namespace MilkshakeRally.Desktop.Tests.Hosting;

/// <summary>
/// The pause in the real window under a display: the bot plays, xdotool presses P (held for more than a frame:
/// raylib reads keys and buttons once a frame), takes the window's focus away and back, and F12 saves what is on
/// screen. A switch to another window is no trip to the background: no app-open ad comes of it. (Minimising
/// needs a window manager, which the virtual display has not; the headless tests cover the ad on a return.)
/// Needs a display and xdotool; without them it is reported as skipped.
/// </summary>
[Collection(WindowSmokeTests.Display)]
public class PauseWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly ITestOutputHelper _output;

    public PauseWindowTests(ITestOutputHelper output) => _output = output;

    [DisplayFact(typesKeys: true)]
    public async Task P_pauses_a_race_under_the_overlay_and_a_switch_to_another_window_and_back_brings_no_ad()
    {
        var folder = Directory.CreateTempSubdirectory("milkshake-pause-");
        var lines = new ConcurrentQueue<string>();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Ads that always fill: were a focus change taken for a return to the app, its app-open ad would come.
        foreach (var a in new[] { WindowSmokeTests.FindExecutable(), "--autoplay", "--verbose", "--mute", "--ads", "instant", "--data-dir", folder.FullName })
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            string window = await WaitFor(async () => (await Xdotool("search", "--pid", game.Id.ToString(), "--name", "Milkshake Rally")).Split('\n')[0].Trim(), w => w.Length > 0);

            // P does nothing before the race: keep asking until the bot has started one.
            await WaitFor(async () =>
            {
                await Hold(window, "p");
                await Task.Delay(700);
                return lines.Any(l => l == "Race paused.");
            }, paused => paused);
            string paused = await Screenshot(window, lines);
            var (w, h, rgba) = PngReader.Read(paused);
            // The overlay's Continue control, in the game's pink, sits left of the centre.
            Assert.True(IsNear(Pixel(rgba, w, w / 2 - 120 * w / 1280, h / 2 + 90 * h / 720), Pink),
                "The Paused overlay is not on the screenshot.");

            string root = (await Run("xwininfo", "-root")).Split('\n').First(l => l.Contains("Window id")).Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
            await Xdotool("windowfocus", root);
            await Task.Delay(1000);
            await Xdotool("windowfocus", window);
            await Task.Delay(3000); // an app-open ad would be up within a frame or two of the return
            string back = await Screenshot(window, lines);
            var (_, _, backRgba) = PngReader.Read(back);
            Assert.True(IsNear(Pixel(backRgba, w, w / 2 - 120 * w / 1280, h / 2 + 90 * h / 720), Pink),
                "The Paused overlay is no longer on the screen after the switch back.");

            var seen = lines.ToArray();
            Assert.DoesNotContain(seen, l => l.EndsWith("AppOpen:Shown") || l.Contains("AppOpen:StateChangedTo:Background"));
            Assert.DoesNotContain("Race resumed.", seen);  // the race stayed paused
            _output.WriteLine($"Screenshots: {paused}, {back}");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            await game.WaitForExitAsync();
            foreach (var l in lines) _output.WriteLine(l);
            if (Environment.GetEnvironmentVariable("MR_KEEP_SHOTS") is null) folder.Delete(recursive: true);
        }
    }

    /// <summary>F12, held for a while; returns the file the game says it saved.</summary>
    private static async Task<string> Screenshot(string window, ConcurrentQueue<string> lines)
    {
        int before = lines.Count(l => l.StartsWith("Screenshot saved to "));
        await Hold(window, "F12");
        await WaitFor(() => Task.FromResult(lines.Count(l => l.StartsWith("Screenshot saved to ")) > before), saved => saved);
        string file = lines.Last(l => l.StartsWith("Screenshot saved to "))["Screenshot saved to ".Length..];
        await WaitFor(() => Task.FromResult(File.Exists(file) && new FileInfo(file).Length > 0), ok => ok);
        await Task.Delay(200);
        return file;
    }

    /// <summary>A key press that lasts longer than a frame, so raylib sees it down.</summary>
    private static async Task Hold(string window, string key)
    {
        await Xdotool("keydown", "--window", window, key);
        await Task.Delay(120);
        await Xdotool("keyup", "--window", window, key);
    }

    private static async Task<T> WaitFor<T>(Func<Task<T>> probe, Func<T, bool> done)
    {
        var until = DateTime.UtcNow + Patience;
        while (true)
        {
            var value = await probe();
            if (done(value)) return value;
            if (DateTime.UtcNow > until) throw new TimeoutException("The game did not get there in time.");
            await Task.Delay(100);
        }
    }

    private static Task<string> Xdotool(params string[] args) => Run("xdotool", args);

    private static async Task<string> Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        return output;
    }

    private static (int R, int G, int B) Pixel(byte[] rgba, int width, int x, int y)
    {
        int i = 4 * (y * width + x);
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    private static readonly (int R, int G, int B) Pink =
        ((int)MathF.Round(Palette.Accent.R * 255), (int)MathF.Round(Palette.Accent.G * 255), (int)MathF.Round(Palette.Accent.B * 255));

    private static bool IsNear((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 90;
}
