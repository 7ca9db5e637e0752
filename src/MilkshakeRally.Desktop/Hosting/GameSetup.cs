using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>What the executable boots: a hook that registers the game's scenes and the build index to load first.</summary>
public sealed class GameSetup
{
    /// <summary>Registers the game's scenes (the splash at 0, "MainMenu" at 1).</summary>
    public required Action<SceneCatalog> RegisterScenes { get; init; }

    /// <summary>The scene loaded at start.</summary>
    public int StartBuildIndex { get; init; }

    /// <summary>Registers the scenes and returns the build index to start with.</summary>
    public int Apply(SceneCatalog catalog)
    {
        RegisterScenes(catalog);
        return StartBuildIndex;
    }
}
