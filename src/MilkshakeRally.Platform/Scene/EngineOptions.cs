using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Scene;

/// <summary>What a host hands the engine: services it made itself, and the seed of the random source.</summary>
public sealed class EngineOptions
{
    public DebugLog? Log { get; init; }
    public KeyValueStore? Store { get; init; }
    public AppServices? App { get; init; }
    public SceneCatalog? Catalog { get; init; }

    /// <summary>Seed of the engine's random source; null picks one from the system.</summary>
    public int? Seed { get; init; }
}
