/*
 * Checks that a race stands still while it is held and goes on afterwards, whether the hold comes
 * from the pause overlay or from a full-screen ad. Racing brings a game into a running race, a
 * key, a loss of focus or an ad then holds it, and two Snapshots taken some simulated seconds
 * apart are compared. Input and focus changes take effect in a frame, so the host is stepped
 * before their outcome is checked. Other tests cover the overlay's keys, the memory use of paused
 * frames and the cases where no pause may come.
 */
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Tests.Ads;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Tests.Flow;

public sealed class PauseTests
{
    private static GameSceneFixture Racing(GameSceneFixture? game = null)
    {
        // A game passed in keeps its setup and is the one returned, so the caller disposes it
        // either way. The extra second after the player is enabled gives the racers time to move.
        game ??= new GameSceneFixture();
        game.Tap();
        game.Host.RunUntil(() => game.Controller.player.Enabled, 400);
        game.Host.RunSeconds(1);
        return game;
    }

    private static RacePause Pause(GameSceneFixture game) =>
        game.Host.Find("PauseCanvas")!.Get<RacePause>()!;

    /// <summary>Where every racer stands (to a centimetre: the ground snap wobbles in the last bits) and the game time.</summary>
    private static string Snapshot(GameSceneFixture game)
    {
        var gc = game.Controller;
        var racers = new[] { gc.player.Anchor.Position }.Concat(gc.AIs.Select(a => a.Anchor.Position));
        // Two decimals make 1.2341 and 1.2342 equal, while the clock is written unrounded, so a
        // small tick of game time still changes the string.
        return string.Join(";", racers.Select(p => $"{p.X:F2},{p.Y:F2},{p.Z:F2}")) + "@" + game.Host.Engine.Time.GameTimeExact;
    }

    [Theory]
    [InlineData("P", "P")]
    [InlineData("Start", "Start")]
    [InlineData("P", "Enter")]
    [InlineData("Start", "click")]
    [InlineData("focus", "P")]
    public void A_paused_race_stands_still_under_the_overlay_and_goes_on_where_it_stopped(string pauseBy, string resumeBy)
    {
        using var game = Racing();
        var host = game.Host;
        var pause = Pause(game);
        switch (pauseBy)
        {
            case "P": host.PressKey(Key.P); break;
            case "Start": host.PressKey(Key.GamepadStart); break;
            case "focus": host.Engine.App.NotifyFocus(false); break;
        }
        host.Step();
        Assert.True(pause.isPaused);
        Assert.True(host.Find(ControlNames.PausePanel)!.ActiveInHierarchy);
        // Focus comes back in each case; in the focus case, the unchanged snapshot below shows
        // that regaining it does not resume the race.
        host.Engine.App.NotifyFocus(true);

        string frozen = Snapshot(game);
        host.RunSeconds(4.5f);
        Assert.Equal(frozen, Snapshot(game));
        Assert.True(game.Controller.isRaceStarted);

        switch (resumeBy)
        {
            case "P": host.PressKey(Key.P); break;
            case "Start": host.PressKey(Key.GamepadStart); break;
            case "Enter": host.PressKey(Key.Enter); break;
            case "click": Assert.True(host.Click(ControlNames.PausePanel)); break;
        }
        host.Step();
        Assert.False(pause.isPaused);
        Assert.False(host.Find(ControlNames.PausePanel)!.ActiveSelf);
        host.RunSeconds(1);
        Assert.NotEqual(frozen, Snapshot(game));
    }

    [Fact]
    public void The_overlay_takes_the_keys_of_the_controls_under_it_and_its_menu_control_goes_back_unpaused()
    {
        using var game = Racing();
        var host = game.Host;
        var gc = game.Controller;
        var pause = Pause(game);
        host.PressKey(Key.P);
        host.Step();
        var shape = gc.player.shape;

        host.PressKey(Key.D2);  // the second shape button lies under the overlay
        host.RunSeconds(1);
        Assert.Equal(shape, gc.player.shape);
        Assert.True(pause.isPaused);

        host.PressKey(Key.Escape);  // the overlay's menu control, not the one under it
        host.Step();
        Assert.False(pause.isPaused);
        // Leaving through the menu has to release the clock as well, or the pre-race screen would
        // come up with game time still held.
        Assert.False(host.Engine.Time.IsHeld);
        Assert.False(gc.isRaceStarted);
        Assert.True(gc.TapToStartButton.ActiveSelf);
    }

    [Fact]
    public void Paused_frames_allocate_nothing()
    {
        using var game = Racing();
        foreach (var ai in game.Controller.AIs) ai.decisionInterval = float.PositiveInfinity;
        game.Host.PressKey(Key.P);
        game.Host.Step(300);  // every path of a paused frame has run, and run hot
        // The thread's count can jump by a whole allocation quantum when another thread's garbage collection
        // retires this thread's allocation context: the least of a few runs is the frames' own figure.
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step(120);
            // An allocation made in each frame survives the minimum: 24 bytes a frame gives at
            // least 2880 over 120 frames. A single jump does not: 8192, 0, 0 gives 0.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Zero bytes prove something only if the measured frames were paused ones.
        Assert.True(Pause(game).isPaused);
    }

    [Fact]
    public void Nothing_pauses_outside_a_race_nor_on_focus_loss_when_the_setting_is_off()
    {
        using var game = new GameSceneFixture();
        var host = game.Host;
        var pause = Pause(game);
        host.PressKey(Key.P);
        host.Engine.App.NotifyFocus(false);
        host.Step();
        Assert.False(pause.isPaused);
        // Focus is restored before the race starts, so the loss below is again a change from
        // focused to unfocused.
        host.Engine.App.NotifyFocus(true);

        Racing(game);
        host.Engine.App.PauseOnFocusLoss = false;
        host.Engine.App.NotifyFocus(false);
        host.Step();
        Assert.False(pause.isPaused);
        Assert.False(host.Engine.Time.IsHeld);
    }

    [Fact]
    public void A_full_screen_ad_over_a_race_holds_it_and_the_race_resumes_when_the_ad_closes()
    {
        // With CloseWhenDone off the ad stays until Close is called. The 6 seconds run below
        // outlast its 4.5, so the race has to stay held after the ad has played out.
        using var game = Racing(AdRig.Game(AdRig.Quick with { CloseWhenDone = false, InterstitialSeconds = 4.5f }));
        var host = game.Host;
        var overlay = host.Engine.Ads.Overlay;
        host.Engine.Ads.Mediation.Delivery = NoticeDelivery.Synchronous;
        host.Engine.Ads.Mediation.Interstitials.Load("frozen-race");
        host.Step(2);
        host.Engine.Ads.Mediation.Interstitials.Show("frozen-race");
        host.Step();
        Assert.True(overlay.IsFullScreenAdShown);

        string frozen = Snapshot(game);
        host.RunSeconds(6f);
        Assert.Equal(frozen, Snapshot(game));

        Assert.True(overlay.Close());
        host.RunSeconds(1);
        Assert.NotEqual(frozen, Snapshot(game));
        // The ad's hold is separate from the overlay's pause, so closing the ad is enough and no
        // resume key is needed.
        Assert.False(Pause(game).isPaused);
    }
}
