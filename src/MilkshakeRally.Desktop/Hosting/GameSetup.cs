using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>What the executable boots: a hook that registers the game's scenes, the build index to load first, and work to do ahead.</summary>
public sealed class GameSetup
{
    /// <summary>
    /// Work that needs no window and no engine (synthesised sounds, painted sprites), made once per process. The
    /// window host runs it on a worker thread while the window opens and waits for it before the first scene.
    /// </summary>
    public Action? Prepare { get; init; }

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
