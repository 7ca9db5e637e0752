using MilkshakeRally.Game.Content.Interface;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Tests.Flow;

public class ScreenTableTests
{
    private static void AssertScreen(GameSceneFixture game, GameScreen expected, params string[] mustBeLive)
    {
        Assert.Equal(expected, game.Controller.CurrentScreen);
        Assert.Empty(ScreenCheck.Violations(game.Host, game.Controller));
        var live = ScreenCheck.Live(game.Host);
        foreach (var name in mustBeLive) Assert.Contains(name, live);
    }

    [Fact]
    public void Every_screen_of_a_level_shows_and_takes_only_the_controls_its_row_lists()
    {
        // After two levels: the upgrade panel is up and the next finish brings the rate-us popup.
        using var game = new GameSceneFixture(LevelPath.After(levelNo: 1, milkshakes: 500));
        var gc = game.Controller;
        game.Host.RunSeconds(0.6f);
        AssertScreen(game, GameScreen.PreRace, ControlNames.TapToStart, ControlNames.BackButton);

        game.Tap();
        game.Host.Step();
        AssertScreen(game, GameScreen.Shuffle, ControlNames.BackToMenu);
        Assert.True(game.Host.RunUntil(() => gc.player.Enabled, 400));
        AssertScreen(game, GameScreen.Race, ControlNames.BackToMenu, ControlNames.ShapeButton1, ControlNames.ShapeButton2, ControlNames.ShapeButton3);

        game.Host.Engine.App.InternetOverride = false;
        game.Host.RunSeconds(5.1f);
        AssertScreen(game, GameScreen.InternetPopup, ControlNames.TryAgain);
        game.Host.Engine.App.InternetOverride = true;
        Assert.True(game.Host.Click(ControlNames.TryAgain));

        game.CrossLine();
        AssertScreen(game, GameScreen.FinishWait);
        game.Host.RunSeconds(2.05f);
        AssertScreen(game, GameScreen.Unlock, ControlNames.GetShape);
        game.Host.RunSeconds(2.05f);
        AssertScreen(game, GameScreen.RateUsPopup, ControlNames.Rate);
        game.Host.RunSeconds(2.05f);
        AssertScreen(game, GameScreen.RateUsPopup, ControlNames.Rate, ControlNames.Later);
        game.Host.PressKey(Key.Tab); // the focus moves on the popup only: from "Rate" to "Later"
        game.Host.Step(2);
        Assert.Equal(ControlNames.Later, game.Host.Engine.Ui.FocusedButton?.Object.Name);
        game.Host.PressKey(Key.Enter); // the popup's focused control takes it, never "Continue" under it
        game.Host.Step(2);
        AssertScreen(game, GameScreen.Unlock, ControlNames.Continue);

        game.Host.PressKey(Key.Enter);
        game.Host.Step(2);
        AssertScreen(game, GameScreen.LevelComplete, ControlNames.DoubleReward);
        game.Host.RunSeconds(2.05f);
        AssertScreen(game, GameScreen.LevelComplete, ControlNames.DoubleReward, ControlNames.NoThanks);
        game.Host.PressKey(Key.Enter);
        Assert.True(game.Host.RunUntil(() => gc.loadingScreen.ActiveSelf, 60));
        AssertScreen(game, GameScreen.Loading);
        Assert.True(game.Host.RunUntil(() => !gc.loadingScreen.ActiveSelf, 200));
        game.Host.RunSeconds(3.2f);
        AssertScreen(game, GameScreen.PreRace, ControlNames.TapToStart, ControlNames.QuitButton, ControlNames.UpgradeBuy1, ControlNames.UpgradeBuy2, ControlNames.UpgradeBuy3);
    }

    [Fact]
    public void Every_screen_has_a_row_and_no_control_is_listed_twice_on_one()
    {
        foreach (var screen in Enum.GetValues<GameScreen>())
        {
            var row = ScreenTable.For(screen);
            var names = row.Live.Concat(row.ShownOnly).ToList();
            Assert.Equal(names.Count, names.Distinct().Count());
        }
    }
}
