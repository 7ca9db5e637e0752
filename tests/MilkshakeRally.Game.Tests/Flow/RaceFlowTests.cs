/*
 * Drives a whole game scene through a headless host and checks what a race leaves behind: progress
 * sliders, places, milkshake balance, unlocks, rewards, popups and sound settings. Tests that need
 * a running race start from Racing, which taps and steps frames until the player is enabled; the
 * others build the fixture themselves and stay before the race or in its shuffle. State is read
 * from the controller's public fields and from the fixture's store, so a test can compare what is
 * shown with what is saved. Time passes only when a test steps the host, which makes the waits
 * exact sums of frames.
 */
using System.Numerics;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Storage;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Tests.Flow;

public class RaceFlowTests
{
    /// <summary>
    /// Returns a game with the start shuffle already over, since the tap alone does not enable the
    /// player. The shuffle lasts about 2.5 s, some 150 frames at 60 a second, so 400 leaves ample
    /// room. The caller owns the fixture and disposes it.
    /// </summary>
    private static GameSceneFixture Racing()
    {
        var game = new GameSceneFixture();
        game.Tap();
        game.Host.RunUntil(() => game.Controller.player.Enabled, 400);
        return game;
    }

    [Fact]
    public void Progress_is_the_straight_line_distance_from_the_start_over_the_track_length_clamped()
    {
        using var game = Racing();
        var gc = game.Controller;
        var start = gc.levelStartPoint.Position;
        gc.player.Enabled = false; // hold it where it is put
        foreach (var ai in gc.AIs) ai.Enabled = false;

        gc.player.Anchor.Position = start;
        // Twice the track length gives 2, which must clamp to 1.
        gc.AIs[0].Anchor.Position = start + new Vector3(0, 0, gc.totalDistance * 2);
        // A quarter of the track behind the start still reads 0.25, because distance has no sign.
        gc.AIs[1].Anchor.Position = start + new Vector3(0, 0, -gc.totalDistance / 4);
        // A purely sideways and upward offset counts too: the 3-4-5 triangle gives a distance of
        // 5.
        gc.AIs[2].Anchor.Position = start + new Vector3(3, 4, 0);
        game.Host.Step();
        Assert.Equal(0f, gc.playerDistanceSlider.Value);
        Assert.Equal(1f, gc.yellowDistanceSlider.Value);
        Assert.Equal(0.25f, gc.greenDistanceSlider.Value, 4);
        Assert.Equal(5f / gc.totalDistance, gc.redDistanceSlider.Value, 4);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void The_players_place_is_one_more_than_the_rivals_already_over_the_line(int rivalsBefore, int place)
    {
        using var game = Racing();
        var gc = game.Controller;
        // Rivals are reported over the line before the player, because the place is taken at the
        // moment ShowLevelComplete runs.
        for (int i = 0; i < rivalsBefore; i++) gc.AICompletedLevel(gc.AIs[i]);
        gc.ShowLevelComplete();
        Assert.Equal(place, gc.myPosition);
        Assert.Same(gc.positionLabels[place - 1], gc.positionlabel.Sprite);
        Assert.False(gc.isRaceStarted);
        Assert.False(gc.cam.isFollow);
        Assert.Equal(1, game.Store.ReadInt("LevelNo"));
        if (rivalsBefore == 0)
        {
            gc.AICompletedLevel(gc.AIs[0]); // a rival over the line after the player
            // The running counter moves on to 2 for the late rival, while myPosition keeps the
            // place fixed at the player's own finish.
            Assert.Equal(2, gc.position);
            Assert.Equal(1, gc.myPosition);
            Assert.False(gc.AIs[0].Enabled);
        }
    }

    [Fact]
    public void A_pick_up_adds_one_and_the_plus_one_hides_a_second_after_the_first_of_two()
    {
        using var game = Racing();
        var gc = game.Controller;
        gc.CollectMilkshake();
        Assert.Equal("1", gc.shakeCountText.Text);
        Assert.True(gc.plusOneMilkshake.ActiveSelf);
        game.Host.RunSeconds(0.5f);
        gc.CollectMilkshake();
        // This is 1.05 s after the first pick-up but only 0.55 s after the second. A timer
        // restarted by the second would keep the label up until 1.5 s and fail the next check.
        game.Host.RunSeconds(0.55f);
        Assert.False(gc.plusOneMilkshake.ActiveSelf);
        Assert.Equal(2, game.Store.ReadInt("Milkshake"));
    }

    [Fact]
    public void Running_into_a_pick_up_shows_the_stored_balance_with_the_bonus_at_once()
    {
        using var game = Racing();
        var gc = game.Controller;
        // Two units ahead and slightly raised puts the cup in the player's path, so the real
        // collision pays out rather than a direct CollectMilkshake call, which adds only 1.
        var ahead = gc.player.Anchor.Position + gc.player.Anchor.Forward * 2f + new System.Numerics.Vector3(0, 0.6f, 0);
        var cup = game.Host.Engine.Clone(Game.Content.Track.TrackTemplates.Milkshake(), ahead);
        Assert.True(game.Host.RunUntil(() => cup.IsDestroyed, 300), "the player did not take the pick-up");
        int stored = game.Store.ReadInt("Milkshake");
        Assert.Equal(ShapeShiftingPlayer.MilkshakesPerPickUp, stored);
        Assert.Equal(stored.ToString(), gc.shakeCountText.Text);
        Assert.Equal("+" + stored, UiSearch.FindFirstTextLabel(gc.plusOneMilkshake)!.Text);
    }

    [Fact]
    public void Back_to_menu_returns_to_the_pre_race_screen_on_the_same_track()
    {
        using var game = Racing();
        var gc = game.Controller;
        // A copy of the list, so that the comparison at the end still holds the old track objects
        // if the controller refills its own list.
        var track = gc.LevelObjects.ToList();
        // Lets the player run off the start point; otherwise the position check below would pass
        // without any reset.
        game.Host.RunSeconds(1);
        Assert.True(game.Host.Click(ControlNames.BackToMenu));
        Assert.False(gc.isRaceStarted);
        Assert.False(gc.player.Enabled);
        Assert.True(gc.TapToStartButton.ActiveSelf);
        Assert.False(gc.GamePlayPanel.ActiveSelf);
        Assert.Equal(gc.playerStartPoint.Position, gc.player.Anchor.Position);
        Assert.Equal(track, gc.LevelObjects);
    }

    [Fact]
    public void Back_to_menu_during_the_shuffle_keeps_the_racers_on_their_start_points()
    {
        using var game = new GameSceneFixture();
        var gc = game.Controller;
        game.Tap();
        // One second is well inside the shuffle, which ends no earlier than 2.5 s after the tap.
        game.Host.RunSeconds(1f);
        gc.BackToMenu();
        // Runs to 4 s after the tap, past the moment the race would have begun, so a start left
        // pending by BackToMenu would show up as enabled racers.
        game.Host.RunSeconds(3f);
        Assert.False(gc.player.Enabled);
        Assert.All(gc.AIs, ai => Assert.False(ai.Enabled));
        Assert.Equal(gc.playerStartPoint.Position, gc.player.Anchor.Position);
    }

    [Fact]
    public void Two_finishes_of_a_new_player_unlock_the_helicopter_and_show_claim_instead_of_continue()
    {
        using var game = Racing();
        var gc = game.Controller;

        // The waits after this call add up: the unlock screen is checked at 2.05 s, the percentage
        // at 3.15 s and the continue button at 4.15 s.
        gc.ShowLevelComplete();
        game.Host.RunSeconds(2.05f);
        Assert.True(gc.UnlockScreen.ActiveSelf);
        Assert.Same(gc.shapeSprites[(int)Shape.Helicopter], gc.shapeImage.Sprite);
        game.Host.RunSeconds(1.1f);
        // One finish fills one of the two parts a new player needs, hence 50%.
        Assert.Equal("50%", gc.unlockedPercentageText.Text);
        Assert.Equal(0.5f, gc.shapeImage.FillAmount);
        Assert.True(gc.getShapeBtn.ActiveSelf);
        game.Host.RunSeconds(1f);
        Assert.True(gc.continueBtn.ActiveSelf);
        Assert.False(gc.claimBtn.ActiveSelf);

        Assert.True(game.Host.Click(ControlNames.Continue));
        Assert.True(gc.LevelWinPanel.ActiveSelf);
        Assert.False(gc.UnlockScreen.ActiveSelf);
        Assert.True(game.Host.RunUntil(() => game.Host.Find(ControlNames.NoThanks)!.ActiveSelf, 200));
        Assert.True(game.Host.Click(ControlNames.NoThanks));
        // The loading cover lies over the tap-to-start control until the next level is set up.
        Assert.True(game.Host.RunUntil(() => gc.TapToStartButton.ActiveSelf && !gc.LevelWinPanel.ActiveSelf && !gc.loadingScreen.ActiveSelf, 400));

        game.Tap();
        game.Host.RunUntil(() => gc.player.Enabled, 400);
        gc.ShowLevelComplete();
        game.Host.RunSeconds(3.2f);
        Assert.Equal("100%", gc.unlockedPercentageText.Text);
        // The second part completes the shape: three shapes are unlocked, the next one needs three
        // parts, and its count restarts at 0 although the label still reads 100%.
        Assert.Equal((3, 3, 0), (game.Store.ReadInt("UnlockedShapesCount"), game.Store.ReadInt("TotalUnlockParts"), game.Store.ReadInt("UnlockedParts")));
        Assert.False(gc.getShapeBtn.ActiveSelf);
        game.Host.RunSeconds(1f);
        Assert.True(gc.claimBtn.ActiveSelf);
        Assert.False(gc.continueBtn.ActiveSelf);
        Assert.True(gc.rateUsPopup.ActiveSelf); // after the second level, always
    }

    [Fact]
    public void The_reward_counts_up_rounding_halves_to_even_and_declining_pays_it_once()
    {
        using var game = Racing();
        var gc = game.Controller;
        // First place pays 25 here. The odd amount makes the halfway value 12.5, which shows the
        // rounding: to even gives 12, away from zero would give 13.
        gc.rewards = new[] { 25, 10, 5, 1 };
        gc.ShowLevelComplete();
        // Must follow ShowLevelComplete, which settles the place that selects the reward.
        gc.ShowLevelCompleteDelay();
        var handler = gc.LevelWinPanel.Get<LevelWinHandler>()!;
        // A quarter second is exact in binary, so ten steps sum to precisely 2.5 s and land on the
        // half.
        game.Host.FrameStep = 0.25f;
        game.Host.Step(10); // 2.5 s
        Assert.Equal("+ 12", handler.rewardText.Text);
        Assert.Equal("50", handler.doubleRewardText.Text);
        game.Host.Step(20);
        Assert.Equal("+ 25", handler.rewardText.Text);
        gc.ContinueWithNoDouble();
        // Declining pays the plain 25, not the 50 offered for doubling, and both balance labels
        // must agree with the store.
        Assert.Equal(25, game.Store.ReadInt("Milkshake"));
        Assert.Equal("25", gc.currencyText.Text);
        Assert.Equal("25", gc.shakeCountText.Text);
    }

    [Fact]
    public void Offline_in_a_race_the_popup_freezes_time_until_retry_finds_the_internet()
    {
        using var game = Racing();
        var gc = game.Controller;
        game.Host.Engine.App.InternetOverride = false;
        game.Host.RunSeconds(5.1f);
        Assert.True(gc.internetPopup.ActiveSelf);
        Assert.Equal(0f, game.Host.Engine.Time.TimeScale);
        // Retrying while still offline must leave the popup up.
        gc.TryAgainWithInternet();
        Assert.True(gc.internetPopup.ActiveSelf);
        game.Host.Engine.App.InternetOverride = true;
        // The click has to work at time scale 0, since it is what sets time running again.
        Assert.True(game.Host.Click(ControlNames.TryAgain));
        Assert.False(gc.internetPopup.ActiveSelf);
        Assert.Equal(1f, game.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_frame_rate_readout_settles_at_sixty()
    {
        using var game = new GameSceneFixture();
        // Two seconds of frames at the host's step of 1/60 s give the readout time to settle.
        game.Host.Step(120);
        Assert.Equal("FPS: 60", game.Controller.fpsText!.Text);
    }

    [Fact]
    public void Sound_switches_toggle_the_stored_values_and_the_master_volume()
    {
        using var game = new GameSceneFixture();
        var gc = game.Controller;
        Assert.True(game.Host.Click(ControlNames.SoundsButton));
        Assert.Equal(0, game.Store.ReadInt("Sounds"));
        Assert.Equal(0f, game.Host.Engine.Audio.MasterVolume);
        Assert.Same(gc.soundsOff, gc.Sounds.Sprite);
        Assert.True(game.Host.Click(ControlNames.MusicButton));
        Assert.Equal(0, game.Store.ReadInt("Music"));
        Assert.Equal(0f, BgMusic.instance!.source.Volume);
        // Switching sounds back on restores the master volume but must leave music off, as the two
        // settings are independent.
        game.Host.Click(ControlNames.SoundsButton);
        Assert.Equal(1f, game.Host.Engine.Audio.MasterVolume);
        Assert.Same(gc.soundsOff, gc.Music.Sprite);
    }
}
