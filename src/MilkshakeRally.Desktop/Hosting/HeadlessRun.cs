using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>--headless: the same scenes with no window, GPU or sound, on the fixed step of <see cref="HeadlessHost"/>.</summary>
internal static class HeadlessRun
{
    /// <param name="signals">SIGTERM and the like, which end the run as a quit does; null listens to none.</param>
    public static int Run(LaunchOptions options, GameSetup setup, StopSignals? signals = null)
    {
        // Nothing here is ever shown: sprites are painted only if something reads their pixels.
        SpritePainter.PaintOnFirstUse = true;
        options = EngineFactory.WithSeed(options);
        var log = EngineFactory.CreateLog(options, out var logFile);
        string dataFolder = DataFolder.Resolve(options.DataDir);
        var engineOptions = EngineFactory.CreateOptions(options, log, dataFolder, logFile);
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            Log = log,
            Store = engineOptions.Store,
            App = engineOptions.App,
            Seed = options.Seed,
            ExpectErrors = true, // the console and the log file show them; the run goes on
        });
        EngineFactory.ConfigureAds(host.Engine, options);
        EngineFactory.ConfigureAudio(host.Engine, options);
        int start = setup.Apply(host.Engine.Catalog);
        host.Load(start);
        var autoplay = options.Autoplay ? AutoplaySession.Attach(host.Engine, options.Levels, options.Bot) : null;
        // Faster than real time: autosaves by the wall clock, and every level the bot finishes saved at once.
        var saves = SaveCoalescer.Attach(host.Engine.Store, () => autoplay?.LevelsPlayed ?? 0);
        var app = host.Engine.App;
        long limit = options.Frames ?? long.MaxValue;
        var profiler = options.Profile ? new FrameProfiler(options.Frames, host.Engine) : null;
        var stall = new HeadlessStall(host.Engine, autoplay is null ? null : () => autoplay.LevelsPlayed);
        string? stalled = null;
        try
        {
            for (long f = 0; f < limit && !app.QuitRequested; f++)
            {
                if (signals?.Requested == true)
                {
                    log.Info($"{signals.SignalName} received: the game ends as if its window were closed.");
                    app.Quit();
                    break;
                }
                profiler?.BeginFrame();
                host.Step();
                saves.AfterFrame();
                profiler?.EndFrame(0);
                if (stall.Check(host.FrameStep) is { } why)
                {
                    stalled = why;
                    log.Error($"The headless run cannot go on: {why}.");
                    app.Quit();
                    break;
                }
            }
            log.Info($"Headless run finished after {host.Frames} frames.");
        }
        finally
        {
            host.Dispose(); // the last save happens here
        }
        profiler?.Print(Console.Out);
        autoplay?.PrintTable(Console.Out);
        int code = stalled is not null ? GameCommandLine.ExitStalled
            : autoplay is { Stuck: true } ? GameCommandLine.ExitFailure : GameCommandLine.ExitOk;
        code = ReportUnsaved(host.Engine.Store, Console.Out, code);
        if (stalled is not null) Console.Out.WriteLine($"Stopped: {stalled} (exit code {GameCommandLine.ExitStalled}).");
        return code;
    }

    /// <summary>
    /// Ends a run whose progress did not all reach the disk with a last line saying how many levels were lost,
    /// and <see cref="GameCommandLine.ExitNotSaved"/> unless the run had already failed.
    /// </summary>
    internal static int ReportUnsaved(Platform.Storage.KeyValueStore store, TextWriter output, int code)
    {
        if (UnsavedProgress.Describe(store) is not { } line) return code;
        output.WriteLine(line);
        return code == GameCommandLine.ExitOk ? GameCommandLine.ExitNotSaved : code;
    }
}
