/*
 * Presses keys and controls at awkward moments of a level and checks that racers, money, panels
 * and settings come out right. Most tests build a GameSceneFixture, start a race, jump to the
 * finish with CrossLine and run the clock to the screen in question. That path has a fixed order:
 * the unlock screen with Continue, then the level-complete panel, whose "No thanks" shows two
 * seconds later, then the next pre-race screen. The reward tests take the same path on the ad rig,
 * and the music test counts voices from the splash on.
 */
using System.Numerics;
using MilkshakeRally.Game.Content.Track;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Progression;
using MilkshakeRally.Game.Tests.Ads;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Tests.Flow;

/// <summary>Every path through a level ends clean: the presses of a player at the worst moments.</summary>
public class CleanStateTests
{
    private static void NoErrors(GameSceneFixture game) =>
        Assert.Empty(game.Host.CapturedLog.Texts(LogLevel.Error));

    private static int Shake(GameSceneFixture game) => game.Store.ReadInt("Milkshake");

    /// <summary>
    /// The -1 is no time but a mark for the panel, which cannot be reached by waiting alone:
    /// Continue has to be clicked first.
    /// </summary>
    [Theory]
    [InlineData("finish wait", 0.5f)]
    [InlineData("unlock screen", 4.2f)]
    [InlineData("level-complete panel", -1f)]
    public void The_menu_key_after_the_finish_does_nothing_and_the_reward_is_paid(string moment, float secondsAfterFinish)
    {
        using var game = new GameSceneFixture();
        var gc = game.Controller;
        game.StartRace();
        game.CrossLine();
        if (secondsAfterFinish >= 0) game.Host.RunSeconds(secondsAfterFinish);
        else
        {
            game.Host.RunSeconds(4.2f);
            Assert.True(game.Host.Click(ControlNames.Continue));
            // Just past the two seconds for which the panel hides "No thanks".
            game.Host.RunSeconds(2.1f);
        }

        game.Host.PressKey(Key.Escape);
        game.Host.PressKey(Key.GamepadBack);
        game.Host.Step(3);
        Assert.False(gc.TapToStartButton.ActiveSelf, $"TAP TO START came up on the {moment}");
        Assert.False(gc.GamePlayPanel.ActiveInHierarchy, $"the in-race panel is up on the {moment}");

        // The level goes on as if no key had been pressed: paid once for first place, then the next level.
        game.Host.RunSeconds(4.2f);
        // Continue is still to come in the first two cases and already clicked in the third, so
        // the rest of the path can be shared.
        if (gc.continueBtn.ActiveInHierarchy) Assert.True(game.Host.Click(ControlNames.Continue));
        game.Host.RunSeconds(2.1f);
        Assert.True(game.Host.Click(ControlNames.NoThanks));
        // The rivals have not finished, so the player is first and is paid the first entry.
        Assert.Equal(gc.rewards[0], Shake(game));
        Assert.True(game.Host.RunUntil(() => gc.TapToStartButton.ActiveSelf, 60));
        Assert.Equal(1, game.Store.ReadInt("LevelNo"));
        NoErrors(game);

        // On the next pre-race screen the menu key is no control either.
        game.Host.RunSeconds(2f);
        // A copy, because the list compared with itself would match even after a rebuild.
        var track = gc.LevelObjects.ToList();
        game.Host.PressKey(Key.Escape);
        game.Host.Step(3);
        Assert.False(gc.GamePlayPanel.ActiveInHierarchy);
        Assert.Equal(track, gc.LevelObjects);
        NoErrors(game);
    }

    /// <summary>The shape-bar key that turns the player into something other than Human, once the race is on.</summary>
    private static Key VehicleKey(GameController gc)
    {
        // The place in selectedShapes is the slot on the bar: with Human first and a vehicle
        // second the index is 1 and the key D2. A bar with nothing but Human would give -1 and
        // throw.
        int i = gc.selectedShapes.FindIndex(s => s != (int)Shape.Human);
        return new[] { Key.D1, Key.D2, Key.D3 }[i];
    }

    [Fact]
    public void A_shape_key_just_before_the_menu_key_leaves_every_racer_human_and_standing_on_its_start_point()
    {
        using var game = new GameSceneFixture();
        var gc = game.Controller;
        game.StartRace();
        game.Host.PressKey(VehicleKey(gc));
        gc.AIs[1].SwitchShape((int)Shape.Car); // a rival's decision at the same moment
        // Two frames leave both shape changes under way when the menu key ends the race. The
        // second after it gives a late change time to show itself.
        game.Host.Step(2);
        game.Host.PressKey(Key.Escape);
        game.Host.RunSeconds(1f);

        Assert.True(gc.TapToStartButton.ActiveSelf);
        // The three arrays run in the same order, player, yellow, green, red, so one index picks a
        // racer together with its own start point.
        var starts = new[] { gc.playerStartPoint, gc.yellowStartPoint, gc.greenStartPoint, gc.redStartPoint };
        var racers = new[] { gc.player.racer, gc.AIs[0].racer, gc.AIs[1].racer, gc.AIs[2].racer };
        var anchors = new[] { gc.player.Anchor, gc.AIs[0].Anchor, gc.AIs[1].Anchor, gc.AIs[2].Anchor };
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(Shape.Human, racers[i].shape);
            Assert.False(racers[i].isCar);
            Assert.True(racers[i].rb.IsKinematic);
            Assert.Equal(0f, racers[i].moveSpeed);
            Assert.Equal(starts[i].Position, anchors[i].Position);
            Assert.False(racers[i].shapeShiftObject?.ActiveSelf ?? false);
        }

        // The next race starts on foot too.
        game.StartRace();
        // A change left over from the abandoned race would show up here.
        Assert.Equal(Shape.Human, gc.player.shape);
    }

    [Fact]
    public void A_shape_key_just_before_the_line_does_not_turn_the_finished_player_into_that_shape()
    {
        using var game = new GameSceneFixture();
        var gc = game.Controller;
        game.StartRace();
        // Close enough that the line comes up soon after the key press, while the change may still
        // be pending.
        game.PutBeforeLine(gc.player.Anchor, 1.3f);
        game.Host.PressKey(VehicleKey(gc));
        Assert.True(game.Host.RunUntil(() => !gc.isRaceStarted, 30), "the player did not finish");
        // Waits past the finish, because a change that was not cancelled would land after the
        // line.
        game.Host.RunSeconds(1f);
        Assert.Equal(Shape.Human, gc.player.shape);
        Assert.False(gc.player.racer.isCar);
    }

    [Fact]
    public void Rivals_stopped_in_a_vehicle_stand_and_the_finished_player_stays_on_the_run_out()
    {
        using var game = new GameSceneFixture();
        var gc = game.Controller;
        game.StartRace();
        foreach (var ai in gc.AIs) ai.SwitchShape((int)Shape.Car);
        // Time for the switches to complete; the next check makes sure the rivals really are in
        // cars before they are stopped.
        game.Host.RunSeconds(1f);
        Assert.All(gc.AIs, ai => Assert.True(ai.racer.isCar));

        // Yellow finishes in its car; the player's finish stops green and red where they are.
        game.PutBeforeLine(gc.AIs[0].Anchor, 0.5f);
        // One racer is over the line, so the player will finish second with green and red still on
        // the track.
        Assert.True(game.Host.RunUntil(() => gc.position == 1, 60), "yellow did not finish");
        game.CrossLine();
        game.Host.Step(5);
        // Taken five frames after the finish, so that the stop itself is not counted as movement.
        var stoppedAt = gc.AIs.Select(ai => ai.Anchor.Position).ToArray();

        // A full minute, so that even a slow roll adds up to more than the 0.05 allowed.
        game.Host.RunSeconds(60f);
        for (int i = 0; i < 3; i++)
            Assert.True(Vector3.Distance(stoppedAt[i], gc.AIs[i].Anchor.Position) < 0.05f, $"rival {i} moved on after it stopped");
        var finish = gc.FinishPoint.Position;
        var p = gc.player.Anchor.Position;
        // The height shows that the player has not fallen through or off the track, and the depth
        // below that it has not run beyond its end.
        Assert.InRange(p.Y, finish.Y - 0.5f, finish.Y + 1.5f);
        Assert.InRange(p.Z, finish.Z, finish.Z + TrackTemplates.RunOutLength);
    }

    [Fact]
    public void Upgrade_cards_sell_nothing_before_they_are_filled()
    {
        var store = LevelPath.After(levelNo: 2, milkshakes: 1000);
        // Every shape starts at level 6, so any sale made too early shows as a 7 in the store.
        foreach (var shape in Enum.GetValues<Shape>()) store.WriteInt(ProgressKeys.ShapeLevel(shape), 6);
        using var game = new GameSceneFixture(store);
        for (int frame = 0; frame < 50; frame++)
        {
            // Pressing the cards as soon as the panel is up, before the first card is filled at 1 s.
            foreach (var name in new[] { ControlNames.UpgradeBuy1, ControlNames.UpgradeBuy2, ControlNames.UpgradeBuy3, ControlNames.UpgradeFree1, ControlNames.UpgradeFree2, ControlNames.UpgradeFree3 })
                if (game.Host.Find(name) is { ActiveInHierarchy: true } o)
                    Assert.False(o.Get<Button>()!.Click(), $"{name} took a press before its card was filled");
            game.Host.Step();
        }
        Assert.Equal((6, 6, 6), (store.ReadInt("ShapeCar"), store.ReadInt("ShapeHuman"), store.ReadInt("ShapeHelicopter")));
        Assert.Equal(1000, Shake(game));

        // Once filled, a card sells the next level at its price.
        game.Host.RunSeconds(2.2f);
        Assert.True(game.Host.Click(ControlNames.UpgradeBuy1));
        Assert.Equal(7, store.ReadInt("ShapeCar"));
        // The price is looked up by the level held before the purchase: entry 6 pays for the step
        // from 6 to 7.
        Assert.Equal(1000 - game.Controller.LevelUpgragesCurrency[6], Shake(game));
    }

    /// <summary>A first place on the ad rig, run to the open level-complete panel with "No thanks" shown.</summary>
    private static GameSceneFixture OnLevelComplete()
    {
        var game = AdRig.Game();
        game.StartRace();
        game.CrossLine();
        game.Host.RunSeconds(4.2f);
        Assert.True(game.Host.Click(ControlNames.Continue));
        game.Host.RunSeconds(2.1f);
        Assert.True(game.Host.Find(ControlNames.NoThanks)!.ActiveInHierarchy);
        return game;
    }

    [Fact]
    public void A_watched_double_reward_closes_the_choice_paying_once_and_changing_level_once()
    {
        using var game = OnLevelComplete();
        var gc = game.Controller;
        int before = Shake(game);
        // Counts how often the track is replaced, which stands for the number of level changes.
        var levelsBuilt = 0;
        var track = gc.LevelObjects.ToList();
        Assert.True(game.Host.Click(ControlNames.DoubleReward));
        // Waits for the first change of the balance, so the check after it sees whether the
        // doubled sum came in one payment.
        Assert.True(game.Host.RunUntil(() => Shake(game) != before, 600), "the doubled reward was not paid");
        Assert.Equal(before + 2 * gc.rewards[0], Shake(game));
        Assert.False(game.Host.Click(ControlNames.NoThanks), "the choice is still open after the reward was granted");

        // The 2 s before the level changes: both choices, by key and by click, do nothing more.
        for (int frame = 0; frame < 240; frame++)
        {
            // Every tenth frame, so the presses go on both before and after the level changes.
            if (frame % 10 == 0)
            {
                game.Host.PressKey(Key.Enter);
                // The control may be gone or refuse the click, and both are fine: what counts is
                // the balance and the number of tracks afterwards.
                game.Host.Find(ControlNames.DoubleReward)?.Get<Button>()?.Click();
            }
            game.Host.Step();
            if (!gc.LevelObjects.SequenceEqual(track))
            {
                levelsBuilt++;
                // Taken again after a change, so that one new track counts once and a second one
                // would count as well.
                track = gc.LevelObjects.ToList();
            }
        }
        Assert.Equal(before + 2 * gc.rewards[0], Shake(game));
        Assert.Equal(1, levelsBuilt);
    }

    [Fact]
    public void An_ad_closed_early_pays_nothing_and_leaves_no_thanks_usable()
    {
        using var game = OnLevelComplete();
        var gc = game.Controller;
        int before = Shake(game);
        Assert.True(game.Host.Click(ControlNames.DoubleReward));
        var overlay = game.Host.Engine.Ads.Overlay;
        Assert.True(game.Host.RunUntil(() => overlay.IsFullScreenAdShown, 300));
        Assert.True(overlay.Close());
        // Time for the close notice to arrive and for a wrong payment to show.
        game.Host.RunSeconds(0.5f);
        Assert.Equal(before, Shake(game));
        Assert.True(game.Host.Click(ControlNames.NoThanks));
        // A single reward, not the doubled one.
        Assert.Equal(before + gc.rewards[0], Shake(game));
    }

    [Fact]
    public void The_level_complete_panel_reopened_within_two_seconds_hides_no_thanks_for_two_seconds_again()
    {
        using var game = new GameSceneFixture();
        var gc = game.Controller;
        game.StartRace();
        game.CrossLine();
        var noThanks = game.Host.Find(ControlNames.NoThanks)!;
        // Called directly to go past the unlock screen, so the two seconds start from here.
        gc.ShowLevelCompleteDelay();
        game.Host.RunSeconds(1.5f);
        gc.LevelWinPanel.SetActive(false);
        gc.LevelWinPanel.SetActive(true);
        // 2.5 s after the first opening but 1 s after the second: a countdown left running from
        // the first would have shown the control by now.
        game.Host.RunSeconds(1f);
        Assert.False(noThanks.ActiveSelf);
        // 2.05 s after the reopening.
        game.Host.RunSeconds(1.05f);
        Assert.True(noThanks.ActiveSelf);
    }

    [Fact]
    public void The_rate_us_close_control_waits_two_seconds_at_every_showing()
    {
        using var game = new GameSceneFixture();
        var gc = game.Controller;
        var later = game.Host.Find(ControlNames.Later)!;
        // A probability of 100 takes chance out of the test.
        gc.ShowRateUsWithProbability(100);
        Assert.False(later.ActiveInHierarchy);
        game.Host.RunSeconds(1.5f);
        Assert.False(later.ActiveInHierarchy);
        // Closed at 1.5 s, with half a second of the first countdown left.
        gc.CloseRateUsPopup();
        game.Host.RunSeconds(0.2f);
        gc.ShowRateUsWithProbability(100);
        game.Host.RunSeconds(1.5f);
        Assert.False(later.ActiveInHierarchy); // the first showing's 2 s have passed; this one's have not
        // 2.05 s into the second showing.
        game.Host.RunSeconds(0.55f);
        Assert.True(later.ActiveInHierarchy);
        Assert.True(game.Host.Click(ControlNames.Later));
        Assert.False(gc.rateUsPopup.ActiveSelf);
    }

    [Fact]
    public void Every_pre_race_screen_offers_a_quit_control()
    {
        using var game = new GameSceneFixture();
        var gc = game.Controller;
        game.StartRace();
        game.Host.PressKey(Key.Escape); // back to the pre-race screen
        game.Host.Step(2);
        Assert.Contains(ControlNames.QuitButton, ScreenCheck.Live(game.Host));

        game.StartRace();
        game.CrossLine();
        game.Host.RunSeconds(4.2f);
        Assert.True(game.Host.Click(ControlNames.Continue));
        game.Host.RunSeconds(2.1f);
        Assert.True(game.Host.Click(ControlNames.NoThanks));
        // The start button alone is not enough, as the loading screen may still lie over it and
        // the quit control.
        Assert.True(game.Host.RunUntil(() => gc.TapToStartButton.ActiveSelf && !gc.loadingScreen.ActiveSelf, 200));
        Assert.True(game.Host.Click(ControlNames.QuitButton));
        Assert.True(game.Host.Engine.App.QuitRequested);
    }

    /// <summary>Counts the voices started of one clip.</summary>
    private sealed class CountingBackend(SoundClip counted) : IAudioBackend
    {
        /// <summary>
        /// The real answers come from the null backend; this class passes the calls on and keeps
        /// count.
        /// </summary>
        private readonly NullAudioBackend _inner = new();
        private readonly List<SoundClip> _clips = new();
        public int Started { get; private set; }

        public int LoadClip(SoundClip clip)
        {
            // Kept in load order, so that a handle can be turned back into its clip.
            _clips.Add(clip);
            return _inner.LoadClip(clip);
        }

        public int PlayVoice(int clipHandle, float volume, bool loop)
        {
            // Relies on the inner backend numbering clips from 1 in load order: handle 1 is the
            // first clip in the list. Handles outside the list are passed on without being
            // counted.
            if (clipHandle >= 1 && clipHandle <= _clips.Count && _clips[clipHandle - 1] == counted) Started++;
            return _inner.PlayVoice(clipHandle, volume, loop);
        }

        public void StopVoice(int voice) => _inner.StopVoice(voice);
        public void SetVoiceVolume(int voice, float volume) => _inner.SetVoiceVolume(voice, volume);
        public bool IsVoicePlaying(int voice) => _inner.IsVoicePlaying(voice);
        public void Update(double realTime) => _inner.Update(realTime);
    }

    [Fact]
    public void The_splash_to_game_hand_over_keeps_one_music_voice()
    {
        using var host = new HeadlessHost();
        var backend = new CountingBackend(Game.Content.Sound.SoundBank.Shared.Music);
        // Set before the first scene loads, otherwise the start of the music would go to another
        // backend and be missed.
        host.Engine.Audio.Backend = backend;
        Ads.AdRig.AnswerConsent(host); // a new install's consent dialog holds the splash until answered
        Game.Content.GameScenes.Register(host.Engine.Catalog);
        host.Load(Game.Content.GameScenes.FirstBuildIndex);
        Assert.True(host.RunUntil(() => GameController.instance is not null, 600));
        // The game scene has just come up; these frames give it the chance to start a second
        // voice.
        host.Step(30);
        Assert.Equal(1, backend.Started);
    }

    [Fact]
    public void Enter_mashed_in_the_shuffle_and_after_the_finish_leaves_the_sound_settings_alone()
    {
        using var game = new GameSceneFixture();
        // Read before the first key press, with 0 for a setting that has not been stored.
        int sounds = game.Store.ReadInt(ProgressKeys.Sounds, 0), music = game.Store.ReadInt(ProgressKeys.Music, 0);
        // Checks two things after an Enter: no control has the focus, and neither sound switch has
        // changed in the store.
        void Mash()
        {
            game.Host.PressKey(Key.Enter);
            game.Host.Step(2);
            Assert.Null(game.Host.Engine.Ui.FocusedButton); // nothing to confirm here: no ring, no press
            Assert.Equal((sounds, music), (game.Store.ReadInt(ProgressKeys.Sounds, 0), game.Store.ReadInt(ProgressKeys.Music, 0)));
        }

        game.Tap();
        game.Host.Step();
        Mash(); // the shape bar shuffles and cannot be pressed yet
        // The player is enabled when the shuffle is over, and the line can be crossed from then
        // on.
        Assert.True(game.Host.RunUntil(() => game.Controller.player.Enabled, 400));
        game.CrossLine();
        Mash(); // the 2 s after the line
        game.Host.PressKey(Key.Tab); // the switches are still one move away
        game.Host.Step(2);
        // Focus can still be moved to a control, so the nulls above do not come from a screen with
        // nothing to focus.
        Assert.NotNull(game.Host.Engine.Ui.FocusedButton);
    }
}
