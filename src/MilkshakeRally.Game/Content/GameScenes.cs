using MilkshakeRally.Game.Content.Sound;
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

    /// <summary>
    /// Makes ahead what the first scene needs and no engine holds: the sounds and the music, and the splash's
    /// icons. Safe on any thread; each is made once per process, whoever asks first.
    /// </summary>
    public static void Prepare()
    {
        _ = SoundBank.Shared;
        _ = SplashScene.Icons;
    }
}
