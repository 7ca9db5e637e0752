/*
 * Plays stretches of the game as a player would: keys and clicks go in through the host, time
 * passes with RunSeconds, and the checks read the controller, the overlay and the store. The
 * starting point is a store, fresh, opened from a folder or prepared by LevelPath.After. The waits
 * belong to each script, since panels, rewards and level changes follow their cause only after a
 * delay. Whatever must outlast a game is checked in the store.
 */
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Racing;
using MilkshakeRally.Game.Tests.Ads;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Tests.Track;

/// <summary>What a player does (press, finish, restart) and what it must change.</summary>
public class PlayerPathTests
{
    [Fact]
    public void A_shape_bar_key_turns_the_player_into_the_shape_its_button_shows()
    {
        using var game = new GameSceneFixture();
        var gc = game.Controller;
        game.StartRace();
        // The first slot that is not the human, since asking for the current shape would change
        // nothing. The same index picks the digit key and the button, as slots, keys and buttons
        // run in the same order.
        int i = gc.selectedShapes.FindIndex(s => s != (int)Shape.Human);
        game.Host.PressKey(new[] { Key.D1, Key.D2, Key.D3 }[i]);
        game.Host.RunSeconds(0.5f);
        Assert.Equal((Shape)gc.selectedShapes[i], gc.player.shape);
        Assert.True(gc.SwitchShapesButtons[i].selectedImage.ActiveSelf);
    }

    [Fact]
    public void A_level_bought_on_the_panel_speeds_up_that_shape_for_every_racer_from_the_tap()
    {
        using var game = new GameSceneFixture(LevelPath.After(levelNo: 2, milkshakes: 50));
        var gc = game.Controller;
        game.Host.RunSeconds(2.2f);
        Assert.True(game.Host.Click(ControlNames.UpgradeBuy1)); // the car card
        // The race starts after the purchase, and the new level must count in it without a restart
        // of the game.
        game.StartRace();
        var racers = new[] { gc.player.racer, gc.AIs[0].racer, gc.AIs[1].racer, gc.AIs[2].racer };
        // Each rival's character scales its own speeds, so the bonus follows each racer's car speed.
        Assert.True(ShapeShifter.Bonus(gc.player.racer.carSpeed, 1) > 0);
        // Level 1 because one purchase was made, which is worth a tenth of each racer's own car
        // speed.
        Assert.All(racers, r => Assert.Equal(ShapeShifter.Bonus(r.carSpeed, 1), r.AdditionalSpeed(Shape.Car)));
    }

    [Fact]
    public void A_finish_that_completes_no_shape_keeps_its_part_across_a_restart()
    {
        // A real folder, because the second game must find the part on disk and not in the memory
        // of the first.
        var folder = Directory.CreateTempSubdirectory("mr-parts-").FullName;
        try
        {
            // A new player's first finish: one part of two towards the helicopter.
            using (var game = new GameSceneFixture(KeyValueStore.Open(folder, new DebugLog())))
            {
                game.StartRace();
                game.CrossLine();
                game.Host.RunSeconds(2.1f);
                Assert.True(game.Controller.UnlockScreen.ActiveSelf);
            }
            // Restarted, the second finish completes it.
            using (var game = new GameSceneFixture(KeyValueStore.Open(folder, new DebugLog())))
            {
                // The first game is disposed by now, so what this one knows comes from the folder
                // alone.
                game.StartRace();
                game.CrossLine();
                game.Host.RunSeconds(3.2f);
                Assert.Equal("100%", game.Controller.unlockedPercentageText.Text);
                // A new player starts with two shapes; the second part of two completes the third.
                Assert.Equal(3, game.Store.ReadInt("UnlockedShapesCount"));
            }
        }
        finally
        {
            // Runs when an assertion fails as well, so no test folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Shapes_after_the_first_need_three_parts_each_however_many_are_unlocked()
    {
        // Two of three parts are in hand, so this finish brings the third.
        var store = LevelPath.After(levelNo: 5, parts: 2, totalParts: 3);
        using var game = new GameSceneFixture(store);
        game.StartRace();
        game.CrossLine();
        game.Host.RunSeconds(3.2f);
        // The shape is counted, the parts go back to 0 and the next target stays at 3, where the
        // very first shape needs only 2.
        Assert.Equal((4, 3, 0), (store.ReadInt("UnlockedShapesCount"), store.ReadInt("TotalUnlockParts"), store.ReadInt("UnlockedParts")));
    }

    [Theory]
    [InlineData(50, 0, 1)]   // exactly the price: bought, nothing left
    [InlineData(49, 49, 0)]  // a milkshake short: the buy control is not offered
    public void Buying_with_the_balance_at_the_price(int balance, int left, int levelAfter)
    {
        var store = LevelPath.After(levelNo: 2, milkshakes: balance);
        using var game = new GameSceneFixture(store);
        game.Host.RunSeconds(2.2f);
        Assert.Equal(Shape.Car, game.Controller.upgradeButtons[0].shape);
        // Pins the price the two cases are built around; with another price they would no longer
        // sit at the boundary.
        Assert.Equal(50, game.Controller.upgradeButtons[0].GetLevelCurrency());
        // Click reports whether the press was taken, so at 49 it must return false and leave
        // balance and level as they were.
        Assert.Equal(balance >= 50, game.Host.Click(ControlNames.UpgradeBuy1));
        Assert.Equal((left, levelAfter), (store.ReadInt("Milkshake"), store.ReadInt("ShapeCar")));
    }

    [Fact]
    public void A_watched_double_reward_credits_twice_the_place_reward_and_changes_level_without_an_interstitial()
    {
        using var game = AdRig.Game();
        var gc = game.Controller;
        game.StartRace();
        game.CrossLine();
        game.Host.RunSeconds(4.2f);
        Assert.True(game.Host.Click(ControlNames.Continue));
        game.Host.RunSeconds(2.1f);
        var overlay = game.Host.Engine.Ads.Overlay;
        // Whatever the interstitial of the panel's opening did, it is gone before the choice.
        Assert.True(game.Host.RunUntil(() => !overlay.IsFullScreenAdShown, 600));
        Assert.True(game.Host.Click(ControlNames.DoubleReward));
        Assert.True(game.Host.RunUntil(() => overlay.IsFullScreenAdShown, 300));
        Assert.Equal(FullScreenAdKind.Rewarded, overlay.Kind);
        // Ends as soon as the balance rises from 0, so the times below count from the moment of
        // the grant.
        Assert.True(game.Host.RunUntil(() => game.Store.ReadInt("Milkshake") > 0, 600), "the reward was not granted");
        // The label of 200 checked below makes the first place reward 100.
        Assert.Equal(2 * gc.rewards[0], game.Store.ReadInt("Milkshake"));
        Assert.Equal("200", gc.currencyText.Text);
        Assert.Equal("200", gc.shakeCountText.Text);

        // The two waits bracket the change of level: the panel is still open 1.9 s after the grant
        // and closed by 2.1 s.
        game.Host.RunSeconds(1.9f);
        Assert.True(gc.LevelWinPanel.ActiveSelf);
        game.Host.RunSeconds(0.2f);
        Assert.False(gc.LevelWinPanel.ActiveSelf);
        Assert.True(gc.TapToStartButton.ActiveSelf);
        // Read once the next level is waiting for its tap, when an interstitial at the change
        // would be on screen.
        Assert.False(overlay.IsFullScreenAdShown);
    }
}
