using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Content;

/// <summary>The game's scenes in build order: the splash (0) and the game scene "MainMenu" (1).</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens on.</summary>
    public const int FirstBuildIndex = SplashScene.BuildIndex;

    public static void Register(SceneCatalog catalog)
    {
        SplashScene.Register(catalog);
        GameScene.Register(catalog);
    }
}
