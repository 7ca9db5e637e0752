/*
 * Checks what the start of a run writes to the terminal and to the log file, and when.
 * EngineFactory.WithSeed settles the seed, CreateLog then returns the log and hands out its file
 * sink, and the file is left alone until that sink is opened, directly or in the course of
 * CreateOptions. Tests that touch the disk use a folder with a new GUID in its name and delete it
 * at the end.
 */
using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Desktop.Hosting;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Desktop.Tests.Hosting;

public sealed class LogStartTests
{
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "Milkshake Rally 0.1.0, seed 42.|loaded|")]
    public void The_log_starts_with_version_and_seed_and_the_terminal_shows_info_only_when_verbose(bool verbose, string shownInfo)
    {
        string dir = Path.Combine(Path.GetTempPath(), "mr-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A "|" as line end keeps the expected text the same on every platform.
            var output = new StringWriter { NewLine = "|" };
            var errors = new StringWriter { NewLine = "|" };
            var options = EngineFactory.WithSeed(new LaunchOptions { DataDir = dir, Seed = 42, Verbose = verbose });
            var log = EngineFactory.CreateLog(options, out var file, output, errors);
            log.Info("<b><color=green>loaded</color></b>");
            // The seed line and "loaded" were logged before this call and still come first in the
            // file, so the sink must keep early lines until it is opened.
            file.Open();
            log.Warning("slow");

            Assert.Equal(shownInfo, output.ToString());
            // Warnings reach the error writer whether verbose is on or not.
            Assert.Contains("warning: slow|", errors.ToString());
            var lines = File.ReadAllLines(Path.Combine(dir, FileLogSink.FileName));
            Assert.EndsWith("INFO  Milkshake Rally 0.1.0, seed 42.", lines[0]);
            Assert.EndsWith("INFO  loaded", lines[1]);
            Assert.EndsWith("WARN  slow", lines[2]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_start_refused_because_another_game_owns_the_folder_writes_nothing_into_its_log()
    {
        string dir = Path.Combine(Path.GetTempPath(), "mr-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Must come before the write below, as nothing else here creates the folder. The lock
            // is held to the end of the try block, so the second start meets a folder in use.
            using var running = Platform.Storage.DataFolderLock.Acquire(dir);
            string logPath = Path.Combine(dir, FileLogSink.FileName);
            File.WriteAllText(logPath, "the running game's lines\n");
            var errors = new StringWriter();
            var options = EngineFactory.WithSeed(new LaunchOptions { DataDir = dir, Seed = 7 });

            var log = EngineFactory.CreateLog(options, out var file, TextWriter.Null, errors);
            Assert.Throws<Platform.Storage.DataFolderInUseException>(() => EngineFactory.CreateOptions(options, log, dir, file));
            log.Warning("after the refusal");

            // Neither the seed line from CreateLog nor the later warning may reach the file,
            // because the refused start never opened its sink.
            Assert.Equal("the running game's lines\n", File.ReadAllText(logPath));
            Assert.Contains("after the refusal", errors.ToString());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_fifo_named_log_txt_gives_one_warning_and_no_log_file_and_the_start_goes_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Path.Combine(Path.GetTempPath(), "mr-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            // 0x1A4 is octal 644, written in hex because C# has no octal literals.
            Assert.Equal(0, mkfifo(Path.Combine(dir, FileLogSink.FileName), 0x1A4));
            var errors = new StringWriter { NewLine = "|" };
            var options = EngineFactory.WithSeed(new LaunchOptions { DataDir = dir, Seed = 7 });
            // Opening a FIFO for writing can block until a reader comes. On a task of its own,
            // such a hang becomes a timeout after 10 seconds instead of stopping the test run.
            var task = Task.Run(() =>
            {
                var log = EngineFactory.CreateLog(options, out var file, TextWriter.Null, errors);
                // Disposed inside the task, so the store is closed before the folder is deleted.
                using var store = EngineFactory.CreateOptions(options, log, dir, file).Store;
            });
            await task.WaitAsync(TimeSpan.FromSeconds(10)); // a TimeoutException: the start waited on the FIFO
            var said = errors.ToString().Split('|', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(said);
            Assert.Contains("No log file in", said[0]);
            Assert.Contains("FIFO", said[0]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
#pragma warning disable SYSLIB1054
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);
#pragma warning restore SYSLIB1054

    [Fact]
    public void A_run_without_a_seed_picks_one_and_names_it()
    {
        var options = EngineFactory.WithSeed(new LaunchOptions());
        Assert.NotNull(options.Seed);
        // A second call must keep the seed already chosen, or the seed named in the log would not
        // be the one played.
        Assert.Equal(options, EngineFactory.WithSeed(options));
    }
}
