using MilkshakeRally.Game.Content.Interface;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Tests.Ads;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Tests.Flow;

/// <summary>
/// A player who keeps hitting the shape keys and Enter across the finish line, and on through every screen
/// after it, lands on the safe choices only: no ad, no web page, no milkshakes spent.
/// </summary>
public sealed class MashedKeysTests
{
    private static readonly Key[] Mash = [Key.D2, Key.D1, Key.D2, Key.D1, Key.D3, Key.D2, Key.D1, Key.D3, Key.Enter, Key.Enter];

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadSouth)]
    public void Keys_mashed_across_the_finish_line_start_no_ad_open_no_page_and_take_the_plain_reward(Key confirm)
    {
        // The second level's finish: the unlock screen with its ad offer, the rate-us popup, the level-complete
        // panel with its doubling offer; then the third level's pre-race screen with the upgrade cards.
        using var game = new GameSceneFixture(LevelPath.After(levelNo: 1, milkshakes: 500), beforeLoad: host => AdRig.Install(host));
        var gc = game.Controller;
        var host = game.Host;
        var overlay = host.Engine.Ads.Overlay;
        host.Step(3); // the ad services start and the consent dialog is answered
        game.StartRace();
        game.PutBeforeLine(gc.player.Anchor, 1.5f);

        var seen = new HashSet<GameScreen>();
        int reward = -1;
        for (int i = 0; !(gc.levelNo == 2 && gc.CurrentScreen == GameScreen.PreRace && seen.Contains(GameScreen.Loading)); i++)
        {
            Assert.True(i < 3000, $"stuck on {gc.CurrentScreen}");
            var key = Mash[i % Mash.Length];
            host.PressKey(key == Key.Enter ? confirm : key);
            host.Step(2);
            seen.Add(gc.CurrentScreen);
            if (!gc.isRaceStarted && reward < 0) reward = gc.GetMyReward();
            Assert.False(overlay.IsFullScreenAdShown && overlay.Kind == FullScreenAdKind.Rewarded, $"a rewarded ad started on {gc.CurrentScreen}");
            Assert.NotEqual(GameScreen.RewardedWait, gc.CurrentScreen);
        }

        Assert.Superset(new HashSet<GameScreen> { GameScreen.FinishWait, GameScreen.Unlock, GameScreen.RateUsPopup, GameScreen.LevelComplete }, seen);
        Assert.Equal(0, game.Store.ReadInt("RateUsShown", 0));          // "Later", never the rating link
        Assert.Equal(500 + reward, game.Store.ReadInt("Milkshake", 0)); // the plain reward, nothing doubled or spent
        Assert.Equal(3, game.Store.ReadInt("UnlockedShapesCount", 0));  // the unlock offer was not taken

        // On the pre-race screen the confirm key is the tap to start, never an upgrade card.
        host.Step();
        Assert.Equal(ControlNames.TapToStart, host.Engine.Ui.FocusedButton?.Object.Name);
        host.Press(confirm);
        Assert.True(gc.isRaceStarted);
        Assert.Equal(500 + reward, game.Store.ReadInt("Milkshake", 0));
        host.Step();
        Assert.Null(host.Engine.Ui.FocusedButton); // nothing has the focus in a race
    }
}
