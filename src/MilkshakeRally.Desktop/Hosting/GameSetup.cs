using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// What the executable boots: a hook that registers the game's scenes in the catalog and the build index to
/// load first. With no hook the desktop demo scene is registered at build index 1 and loaded.
/// </summary>
public sealed class GameSetup
{
    /// <summary>Registers the game's scenes (e.g. splash at 0, "MainMenu" at 1). Null boots the demo scene.</summary>
    public Action<SceneCatalog>? RegisterScenes { get; init; }

    /// <summary>The scene loaded at start when <see cref="RegisterScenes"/> is set.</summary>
    public int StartBuildIndex { get; init; }

    /// <summary>Registers the scenes and returns the build index to start with.</summary>
    public int Apply(SceneCatalog catalog)
    {
        if (RegisterScenes is null)
        {
            catalog.Register(Demo.DemoScene.BuildIndex, Demo.DemoScene.Name, Demo.DemoScene.Build);
            return Demo.DemoScene.BuildIndex;
        }
        RegisterScenes(catalog);
        return StartBuildIndex;
    }
}
