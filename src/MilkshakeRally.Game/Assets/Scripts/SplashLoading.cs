using MilkshakeRally.Game.Progression;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>The splash scene's loader: waits, may show an app-open ad, counts the launch, loads the game.</summary>
public sealed class SplashLoading : Component
{
    private const float SplashSeconds = 7f;
    private const float AfterAdSeconds = 0.25f;
    private const int GameSceneBuildIndex = 1;

    protected override void OnFirstFrame() => CallLater(nameof(LoadSceneAfterTime), SplashSeconds);

    public void LoadSceneAfterTime()
    {
        int sessions = Progress.Of(Engine).Sessions;
        Log.Info(sessions.ToString());
        if (sessions > 1 && AdManager.instance is { CanShowAppOpenOnSplash: true } ads) ads.ShowAppOpenAd();
        CallLater(nameof(LoadNextScene), AfterAdSeconds);
    }

    public void LoadNextScene()
    {
        Progress.Of(Engine).CountSession();
        Engine.LoadSceneInBackground(GameSceneBuildIndex);
    }

    /// <summary>Total time the splash stays up before the game scene is asked for.</summary>
    public static float TotalSeconds => SplashSeconds + AfterAdSeconds;
}
