using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>Makes the services both hosts share from the launch options: log, store, application services.</summary>
internal static class EngineFactory
{
    public static DebugLog CreateLog() => new(new ConsoleLogSink());

    /// <summary>
    /// The key-value store for this run. THE ONE PLACE to switch to the file-backed store:
    /// <c>KeyValueStore.Open(dataFolder, log)</c>, exiting with a clear message on <c>DataFolderInUseException</c>.
    /// </summary>
    public static KeyValueStore OpenStore(string dataFolder, DebugLog log)
    {
        _ = dataFolder;
        return KeyValueStore.InMemory(log);
    }

    public static AppServices CreateApp(LaunchOptions options, DebugLog log)
    {
        var app = new AppServices(log) { VersionText = VersionText() };
        if (options.Online is { } online) app.IsInternetReachable = online;
        return app;
    }

    public static EngineOptions CreateOptions(LaunchOptions options, DebugLog log, string dataFolder) => new()
    {
        Log = log,
        Store = OpenStore(dataFolder, log),
        App = CreateApp(options, log),
        Seed = options.Seed,
    };

    public static string VersionText()
    {
        var v = typeof(EngineFactory).Assembly.GetName().Version;
        return v is null ? "0.0.0" : $"{v.Major}.{v.Minor}.{v.Build}";
    }
}
