/*
 * Starts the first scene of the build on a headless host and follows it into the game scene, then
 * checks the counters written on the way and that one music object lives on outside the scenes.
 */
using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Tests.Ads;
using MilkshakeRally.Platform.Hosting;

namespace MilkshakeRally.Game.Tests.Flow;

public class SplashTests
{
    [Fact]
    public void A_fresh_install_counts_its_launch_and_hands_over_to_the_game_scene_after_the_splash()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Engine.Catalog);
        var loaded = new List<string>();
        host.Engine.SceneLoaded += loaded.Add;
        AdRig.AnswerConsent(host);  // the dialog holds the splash while it is up
        host.Load(GameScenes.FirstBuildIndex);

        host.RunSeconds(7.2f);
        // Brackets the moment of the change: no controller may exist after 7.2 seconds, yet one
        // must appear within the short wait that follows.
        Assert.Null(GameController.instance);
        Assert.True(host.RunUntil(() => GameController.instance is not null, 30));
        host.Step();

        Assert.Equal(new[] { "Splash", "MainMenu" }, loaded);
        var store = host.Engine.Store;
        Assert.Equal((1, 1, 2), (store.ReadInt("Sessions"), store.ReadInt("FirstTime"), store.ReadInt("UnlockedShapesCount")));
        Assert.True(host.CapturedLog.Contains("0"));
        Assert.NotNull(BgMusic.instance);
        Assert.Single(host.Engine.KeepAliveScene.Roots, r => r.Name == "BgMusic" && !r.IsDestroyed);
    }
}
