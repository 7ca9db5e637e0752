using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Platform.Hosting;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>--headless: the same scenes with no window, GPU or sound, on the fixed step of <see cref="HeadlessHost"/>.</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, GameSetup setup)
    {
        var log = EngineFactory.CreateLog(options);
        string dataFolder = DataFolder.Resolve(options.DataDir);
        var engineOptions = EngineFactory.CreateOptions(options, log, dataFolder);
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            Log = log,
            Store = engineOptions.Store,
            App = engineOptions.App,
            Seed = options.Seed,
        });
        EngineFactory.ConfigureAds(host.Engine, options);
        int start = setup.Apply(host.Engine.Catalog);
        host.Load(start);
        var autoplay = options.Autoplay ? AutoplaySession.Attach(host.Engine, options.Levels) : null;
        var app = host.Engine.App;
        long limit = options.Frames ?? long.MaxValue;
        var profiler = options.Profile ? new FrameProfiler(options.Frames) : null;
        for (long f = 0; f < limit && !app.QuitRequested; f++)
        {
            profiler?.BeginFrame();
            host.Step();
            profiler?.EndFrame(0);
        }
        log.Info($"Headless run finished after {host.Frames} frames.");
        profiler?.Print(Console.Out);
        if (autoplay is null) return GameCommandLine.ExitOk;
        autoplay.PrintTable(Console.Out);
        return autoplay.Stuck ? GameCommandLine.ExitFailure : GameCommandLine.ExitOk;
    }
}
