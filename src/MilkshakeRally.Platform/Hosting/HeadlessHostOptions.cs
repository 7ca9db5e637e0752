using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Hosting;

public sealed class HeadlessHostOptions
{
    public float FrameStep { get; init; } = HeadlessHost.DefaultFrameStep;

    /// <summary>Random seed; the headless host defaults to 1 so runs repeat.</summary>
    public int? Seed { get; init; }

    /// <summary>A store to use (a file-backed one for persistence tests); default in-memory.</summary>
    public KeyValueStore? Store { get; init; }

    public DebugLog? Log { get; init; }

    public AppServices? App { get; init; }

    public SceneCatalog? Catalog { get; init; }

    /// <summary>
    /// The run may log error lines (hook failures among them): a test that provokes one on purpose, or a run that
    /// reports them itself, such as the command line. Otherwise disposing the host throws, listing them.
    /// </summary>
    public bool ExpectErrors { get; init; }
}
