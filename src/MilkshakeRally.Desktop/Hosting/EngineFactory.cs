using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>Makes the services both hosts share from the launch options: log, store, application services.</summary>
internal static class EngineFactory
{
    /// <summary>The options with the seed of this run picked when none was given, so the log can name it first.</summary>
    public static LaunchOptions WithSeed(LaunchOptions options) =>
        options.Seed is null ? options with { Seed = Random.Shared.Next() } : options;

    /// <summary>
    /// The debug log: the terminal (warnings and errors; info too with --verbose), and a rotating log.txt with every
    /// line in the user's log folder (e.g. $XDG_STATE_HOME/milkshake-rally), or in the data folder when --data-dir names one.
    /// Its first line names the version and the seed (give options through <see cref="WithSeed"/>). The file is
    /// opened by <paramref name="file"/> once the data folder is ours (<see cref="CreateOptions"/> does it).
    /// </summary>
    public static DebugLog CreateLog(LaunchOptions options, out LogFileOpener file, TextWriter? output = null, TextWriter? errors = null)
    {
        var minimum = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        var console = output is null && errors is null
            ? new ConsoleLogSink(minimum)
            : new ConsoleLogSink(output ?? TextWriter.Null, errors ?? TextWriter.Null, false, false, minimum);
        var log = new DebugLog(console);
        var paths = GameFolders.Resolve();
        string folder = string.IsNullOrEmpty(options.DataDir) ? paths.StateFolder : DataFolder.Resolve(options.DataDir);
        var pending = new DeferredLogSink();
        log.AddSink(pending);
        file = new LogFileOpener(log, pending, folder, errors);
        log.Info($"Milkshake Rally {VersionText()}, seed {options.Seed}.");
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
        var app = new AppServices(log) { VersionText = VersionText(), ProbeInBackground = true };
        if (options.Online is { } online) app.InternetOverride = online;
        else if (options.Headless) app.InternetOverride = true;  // a headless run plays the same whatever the machine's network
        if (options.PauseOnFocusLoss is bool pause) app.PauseOnFocusLoss = pause;
        return app;
    }

    /// <summary>--mute: no music or sound for this launch, whatever the saved switches say (they stay as saved).</summary>
    public static void ConfigureAudio(Engine engine, LaunchOptions options) => engine.Audio.Muted = options.Mute;

    /// <summary>
    /// The engine's services. The data folder's lock is taken first, and only then is the log file opened
    /// (<paramref name="logFile"/>): a start refused because another game owns the folder writes only to the terminal.
    /// </summary>
    public static EngineOptions CreateOptions(LaunchOptions options, DebugLog log, string dataFolder, LogFileOpener? logFile)
    {
        KeyValueStore store;
        try
        {
            store = OpenStore(dataFolder, log);
        }
        catch (DataFolderInUseException)
        {
            logFile?.Discard();
            throw;
        }
        logFile?.Open(dataFolder, store.NotSavingReason);
        return new EngineOptions
        {
            Log = log,
            Store = store,
            App = CreateApp(options, log),
            Seed = options.Seed,
        };
    }

    /// <summary>
    /// Sets the simulated ads' profile. With nobody at the screen (headless, or the bot playing) a full-screen ad
    /// closes by itself once its countdown is done.
    /// </summary>
    public static void ConfigureAds(Engine engine, LaunchOptions options)
    {
        engine.Ads.Settings = AdSimulationSettings.For(options.Ads) with { CloseWhenDone = options.Headless || options.Autoplay };
    }

    public static string VersionText() => BuildInfo.Version;
}
