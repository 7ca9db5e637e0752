/*
 * Starts the game through dotnet with a temporary data folder of its own, then judges the ended
 * process by its exit code, its output and, after a signal, the files it left. Reading of standard
 * output begins before the wait, since a full pipe would block the child. The signal test polls
 * the save file to learn when to send; the stall test waits for the game to give up by itself. A
 * child that outlives its wait is killed, and the folder is deleted last.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Desktop.Tests.Hosting;

/// <summary>How a headless game ends from outside: a signal, or nothing left that could move it on. Run as a child process.</summary>
public sealed class HeadlessEndingTests
{
    private const int SIGTERM = 15, SIGINT = 2, SIGHUP = 1;

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGINT, "SIGINT")]
    [InlineData(SIGHUP, "SIGHUP")]
    public async Task A_signal_ends_the_game_as_closing_it_does_saving_and_printing_the_levels_so_far(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("milkshake-signal-");
        try
        {
            // So many levels keep the game from finishing by itself before the signal arrives.
            using var p = Start("--headless", "--autoplay", "--levels", "100000", "--data-dir", dir.FullName);
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            string logPath = Path.Combine(dir.FullName, "log.txt");
            // Once a finished level is on the disk the game is well under way.
            string progress = Path.Combine(dir.FullName, KeyValueStore.FileName);
            // When the 60 seconds run out the loop just ends without an exception, and the checks
            // below decide the result.
            using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
                while (!limit.IsCancellationRequested && !(File.Exists(progress) && File.ReadAllText(progress).Contains("\"LevelNo\"", StringComparison.Ordinal)))
                    await Task.Delay(100);
            Assert.Equal(0, kill(p.Id, signal));
            var sent = Stopwatch.StartNew();
            // The wait allows 10 seconds though the test demands under 5: an end after 7 seconds
            // fails with the time it took, and only one past 10 throws a TimeoutException.
            try { await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10)); }
            finally { if (!p.HasExited) p.Kill(); }

            Assert.True(sent.Elapsed < TimeSpan.FromSeconds(5), $"it took {sent.Elapsed} to end");
            Assert.Equal(GameCommandLine.ExitOk, p.ExitCode);
            string output = await stdout;
            Assert.Contains("level  place", output);
            Assert.Contains("share", output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
            Assert.Contains($"{name} received", File.ReadAllText(logPath));
            Assert.DoesNotContain("error", await stderr);
            // The lock is released and what was played is on the disk.
            using var next = KeyValueStore.Open(dir.FullName, new Platform.Services.DebugLog());
            // Counts the table's rows: lines whose first character after leading spaces is a
            // digit, which leaves out the "level  place" header.
            int rows = output.Split('\n').Count(l => l.Length > 5 && char.IsAsciiDigit(l.TrimStart()[0]));
            // The saved level may be one ahead of the rows printed: with 3 rows, 3 or 4 passes;
            // with none, only 1 does.
            Assert.InRange(next.ReadInt("LevelNo"), Math.Max(1, rows), rows + 1);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task An_offline_headless_run_whose_race_the_internet_popup_holds_stops_saying_why()
    {
        var dir = Directory.CreateTempSubdirectory("milkshake-stall-");
        try
        {
            using var p = Start("--headless", "--autoplay", "--levels", "2", "--offline", "--data-dir", dir.FullName);
            var stdout = p.StandardOutput.ReadToEndAsync();
            try { await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60)); }
            finally { if (!p.HasExited) p.Kill(); }

            Assert.Equal(GameCommandLine.ExitStalled, p.ExitCode);
            string last = (await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
            Assert.StartsWith("Stopped: the game waits for the internet", last);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The game's dll is looked for beside the test assembly. ArgumentList passes each entry as
        // one argument, so a folder path with spaces stays whole.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "milkshake-rally.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

#pragma warning disable SYSLIB1054
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
#pragma warning restore SYSLIB1054
}
