using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>--headless: the same scenes with no window, GPU or sound, on the fixed step of <see cref="HeadlessHost"/>.</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, GameSetup setup)
    {
        // Nothing here is ever shown: sprites are painted only if something reads their pixels.
        SpritePainter.PaintOnFirstUse = true;
        options = EngineFactory.WithSeed(options);
        var log = EngineFactory.CreateLog(options);
        string dataFolder = DataFolder.Resolve(options.DataDir);
        var engineOptions = EngineFactory.CreateOptions(options, log, dataFolder);
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            Log = log,
            Store = engineOptions.Store,
            App = engineOptions.App,
            Seed = options.Seed,
        });
        EngineFactory.ConfigureAds(host.Engine, options);
        int start = setup.Apply(host.Engine.Catalog);
        host.Load(start);
        var autoplay = options.Autoplay ? AutoplaySession.Attach(host.Engine, options.Levels, options.Bot) : null;
        // Faster than real time: autosaves by the wall clock, and every level the bot finishes saved at once.
        var saves = SaveCoalescer.Attach(host.Engine.Store, () => autoplay?.LevelsPlayed ?? 0);
        var app = host.Engine.App;
        long limit = options.Frames ?? long.MaxValue;
        var profiler = options.Profile ? new FrameProfiler(options.Frames) : null;
        try
        {
            for (long f = 0; f < limit && !app.QuitRequested; f++)
            {
                profiler?.BeginFrame();
                host.Step();
                saves.AfterFrame();
                profiler?.EndFrame(0);
            }
            log.Info($"Headless run finished after {host.Frames} frames.");
        }
        finally
        {
            host.Dispose(); // the last save happens here
        }
        profiler?.Print(Console.Out);
        autoplay?.PrintTable(Console.Out);
        int code = autoplay is { Stuck: true } ? GameCommandLine.ExitFailure : GameCommandLine.ExitOk;
        return ReportUnsaved(host.Engine.Store, Console.Out, code);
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
