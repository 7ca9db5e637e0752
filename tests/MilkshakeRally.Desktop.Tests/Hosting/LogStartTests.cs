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
            var output = new StringWriter { NewLine = "|" };
            var errors = new StringWriter { NewLine = "|" };
            var options = EngineFactory.WithSeed(new LaunchOptions { DataDir = dir, Seed = 42, Verbose = verbose });
            var log = EngineFactory.CreateLog(options, output, errors);
            log.Info("<b><color=green>loaded</color></b>");
            log.Warning("slow");

            Assert.Equal(shownInfo, output.ToString());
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
    public void A_run_without_a_seed_picks_one_and_names_it()
    {
        var options = EngineFactory.WithSeed(new LaunchOptions());
        Assert.NotNull(options.Seed);
        Assert.Equal(options, EngineFactory.WithSeed(options));
    }
}
