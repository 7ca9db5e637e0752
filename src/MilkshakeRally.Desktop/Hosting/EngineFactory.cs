using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>Makes the services both hosts share from the launch options: log, store, application services.</summary>
internal static class EngineFactory
{
    /// <summary>
    /// The debug log: the terminal, and a rotating log.txt in the state folder
    /// ($XDG_STATE_HOME/milkshake-rally), or in the data folder when --data-dir names one.
    /// </summary>
    public static DebugLog CreateLog(LaunchOptions options)
    {
        var log = new DebugLog(new ConsoleLogSink());
        var paths = XdgPaths.FromEnvironment();
        string folder = string.IsNullOrEmpty(options.DataDir) ? paths.StateFolder : DataFolder.Resolve(options.DataDir);
        try
        {
            log.AddSink(new FileLogSink(folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"No log file in {folder}: {e.Message}");
        }
        if (paths.FallbackNote is { } note) log.Warning(note);
        return log;
    }

    /// <summary>
    /// The progress store in <paramref name="dataFolder"/>. A folder another running game holds throws
    /// <see cref="DataFolderInUseException"/> (the caller exits with its message); a folder that cannot be made
    /// or written leaves the game playable with nothing saved, and says so (the store's
    /// <see cref="KeyValueStore.NotSavingReason"/> puts it on screen too).
    /// </summary>
    public static KeyValueStore OpenStore(string dataFolder, DebugLog log)
    {
        try
        {
            return KeyValueStore.Open(dataFolder, log);
        }
        catch (Exception e) when (e is (IOException or UnauthorizedAccessException or ArgumentException) and not DataFolderInUseException)
        {
            string reason = e is ArgumentException ? "the folder name is not valid" : StorageProblem.Describe(e);
            log.Warning($"Progress will not be saved in this session: {reason} ({dataFolder}).");
            return KeyValueStore.Unsaved(log, reason);
        }
    }

    public static AppServices CreateApp(LaunchOptions options, DebugLog log)
    {
        var app = new AppServices(log) { VersionText = VersionText() };
        if (options.Online is { } online) app.InternetOverride = online;
        return app;
    }

    public static EngineOptions CreateOptions(LaunchOptions options, DebugLog log, string dataFolder) => new()
    {
        Log = log,
        Store = OpenStore(dataFolder, log),
        App = CreateApp(options, log),
        Seed = options.Seed,
    };

    /// <summary>
    /// Sets the simulated ads' profile. With nobody at the screen (headless, or the bot playing) a full-screen ad
    /// closes by itself once its countdown is done.
    /// </summary>
    public static void ConfigureAds(Engine engine, LaunchOptions options)
    {
        engine.Ads.Settings = AdSimulationSettings.For(options.Ads) with { CloseWhenDone = options.Headless || options.Autoplay };
    }

    public static string VersionText()
    {
        var v = typeof(EngineFactory).Assembly.GetName().Version;
        return v is null ? "0.0.0" : $"{v.Major}.{v.Minor}.{v.Build}";
    }
}
