/*
 * Plays the game scene on a headless host and compares the live controls and the resting focus
 * with the rows of ScreenTable. The first test is one long walk in which each step starts from the
 * screen the step before left, so its order and running times matter; it calls AssertScreen at
 * every stop. Two further tests play nothing: they hold the table to its own rules and then
 * compare it with the buttons found in the loaded scene. The last one plays as far as the rate-us
 * popup with a process starter of its own, so no browser is launched.
 */
using MilkshakeRally.Game.Content.Interface;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Tests.Flow;

public class ScreenTableTests
{
    /// <summary>The screen is up with the controls its row lists, and (the player not having moved the focus) the
    /// focus rests on its row's opening control, or on nothing while none of them is shown.</summary>
    private static void AssertScreen(GameSceneFixture game, GameScreen expected, params string[] mustBeLive)
    {
        Assert.Equal(expected, game.Controller.CurrentScreen);
        Assert.Empty(ScreenCheck.Violations(game.Host, game.Controller));
        var live = ScreenCheck.Live(game.Host);
        // The names passed in are a lower bound: other controls may be live as well without
        // failing this loop.
        foreach (var name in mustBeLive) Assert.Contains(name, live);
        // The order of OpensOn is a priority: the first name in it that is live now should have
        // the focus. When none is live this is null, which matches the null of an interface
        // without a focused button, so both cases go through the one comparison below.
        var opening = ScreenTable.For(expected).OpensOn.FirstOrDefault(live.Contains);
        var focused = game.Host.Engine.Ui.FocusedButton?.Object.Name;
        Assert.True(opening == focused, $"{expected} opened with the focus on {focused ?? "nothing"}, not {opening ?? "nothing"}");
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
        // The limit keeps a race that never starts from hanging the test; RunUntil then returns
        // false and the assertion fails.
        Assert.True(game.Host.RunUntil(() => gc.player.Enabled, 400));
        AssertScreen(game, GameScreen.Race, ControlNames.BackToMenu, ControlNames.ShapeButton1, ControlNames.ShapeButton2, ControlNames.ShapeButton3);

        game.Host.Engine.App.InternetOverride = false;
        game.Host.RunSeconds(5.1f);
        AssertScreen(game, GameScreen.InternetPopup, ControlNames.TryAgain);
        // The connection is restored before the click, because the next step needs the race
        // running again for the player to walk over the line.
        game.Host.Engine.App.InternetOverride = true;
        Assert.True(game.Host.Click(ControlNames.TryAgain));

        game.CrossLine();
        AssertScreen(game, GameScreen.FinishWait);
        // Each run of 2.05 seconds from here carries the walk to its next change: FinishWait gives
        // way to Unlock, the popup comes up over Unlock, and then "Later" joins "Rate".
        game.Host.RunSeconds(2.05f);
        AssertScreen(game, GameScreen.Unlock, ControlNames.GetShape);
        game.Host.RunSeconds(2.05f);
        AssertScreen(game, GameScreen.RateUsPopup, ControlNames.Rate);
        game.Host.Press(Key.Enter); // nothing has the focus yet: the page does not open
        AssertScreen(game, GameScreen.RateUsPopup, ControlNames.Rate);
        game.Host.RunSeconds(2.05f);
        AssertScreen(game, GameScreen.RateUsPopup, ControlNames.Rate, ControlNames.Later);
        game.Host.Press(Key.Tab); // the focus moves on the popup only: from "Later" to "Rate" and back
        Assert.Equal(ControlNames.Rate, game.Host.Engine.Ui.FocusedButton?.Object.Name);
        game.Host.Press(Key.Tab);
        Assert.Equal(ControlNames.Later, game.Host.Engine.Ui.FocusedButton?.Object.Name);
        game.Host.Press(Key.Enter); // the popup's focused control takes it, never "Continue" under it
        AssertScreen(game, GameScreen.Unlock, ControlNames.Continue);

        game.Host.PressKey(Key.Enter);
        game.Host.Step(2);
        AssertScreen(game, GameScreen.LevelComplete, ControlNames.DoubleReward);
        game.Host.RunSeconds(2.05f);
        AssertScreen(game, GameScreen.LevelComplete, ControlNames.DoubleReward, ControlNames.NoThanks);
        // The key goes to whatever has the focus, which AssertScreen has just tied to the row's
        // opening control.
        game.Host.PressKey(Key.Enter);
        Assert.True(game.Host.RunUntil(() => gc.loadingScreen.ActiveSelf, 60));
        AssertScreen(game, GameScreen.Loading);
        // This needs the wait before it: a test for the loading screen being gone would pass at
        // once if the screen had not come up yet.
        Assert.True(game.Host.RunUntil(() => !gc.loadingScreen.ActiveSelf, 200));
        game.Host.RunSeconds(3.2f);
        AssertScreen(game, GameScreen.PreRace, ControlNames.TapToStart, ControlNames.QuitButton, ControlNames.UpgradeBuy1, ControlNames.UpgradeBuy2, ControlNames.UpgradeBuy3);
    }

    [Fact]
    public void Every_screen_has_a_row_no_control_twice_and_opens_on_a_live_control_that_starts_no_ad_page_spending_or_consent()
    {
        // Goes over the enum and not over the table's rows, so a newly added screen value is
        // looked up too.
        foreach (var screen in Enum.GetValues<GameScreen>())
        {
            var row = ScreenTable.For(screen);
            var names = row.Live.Concat(row.ShownOnly).ToList();
            // Both lists are joined first, so a name that stands once in each is caught like one
            // repeated within a list: four names with one repeat give 4 against 3.
            Assert.Equal(names.Count, names.Distinct().Count());
            foreach (var opening in row.OpensOn)
            {
                Assert.True(row.MayTakePress(opening), $"{screen} opens on {opening}, which is not live there");
                Assert.False(ScreenTable.Guarded.TryGetValue(opening, out var what), $"{screen} opens on {opening}, which {what}");
            }
        }
        // The guarded list names real controls, so a renamed one cannot slip out of it.
        foreach (var name in ScreenTable.Guarded.Keys)
            Assert.Contains(ScreenTable.Rows, r => r.MayTakePress(name));
    }

    [Fact]
    public void The_scene_marks_as_opening_controls_exactly_those_the_table_names()
    {
        using var game = new GameSceneFixture();
        var engine = game.Host.Engine;
        var buttons = new List<Button>();
        foreach (var root in engine.ActiveScene!.Roots) root.CollectInChildren(buttons);
        var openings = ScreenTable.Rows.SelectMany(r => r.OpensOn).ToHashSet();
        // Comparing the two flags works both ways: a button marked but not named fails, and so
        // does one named but not marked.
        foreach (var b in buttons) Assert.Equal(openings.Contains(b.Object.Name), b.OpensFocus);
        // The loop above starts from the buttons and would pass over a table name that no button
        // carries; this catches it.
        Assert.All(openings, name => Assert.Contains(buttons, b => b.Object.Name == name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rate_us_with_no_browser_says_so_keeps_the_popup_and_the_offer(bool browserStarts)
    {
        var log = new Platform.Services.DebugLog();
        // Counts the attempts to open the page, while the starter's return value plays the browser
        // that starts or fails to.
        int opened = 0;
        var app = new Platform.Services.AppServices(log)
        {
            InternetOverride = true,
            ProcessStarter = _ => { opened++; return browserStarts; },
        };
        using var game = new GameSceneFixture(LevelPath.After(levelNo: 1), app: app);
        var gc = game.Controller;
        game.Host.RunSeconds(0.6f);
        game.StartRace();
        game.CrossLine();
        Assert.True(game.Host.RunUntil(() => gc.CurrentScreen == GameScreen.RateUsPopup, 400));
        // Gives "Later" time to appear, since the failing case has to click it further down.
        game.Host.RunSeconds(2.1f);

        Assert.True(game.Host.Click(ControlNames.Rate));
        Assert.Equal(1, opened);
        // The expected 1 stands for the popup still being up, which holds only when the browser
        // did not start.
        Assert.Equal(browserStarts ? 0 : 1, gc.CurrentScreen == GameScreen.RateUsPopup ? 1 : 0);
        Assert.Equal(browserStarts ? 1 : 0, game.Store.ReadInt("RateUsShown", 0));
        Assert.Equal(!browserStarts, gc.rateUsProblem!.Object.ActiveInHierarchy);
        if (browserStarts) return;
        Assert.Equal("Could not open the page", gc.rateUsProblem.Text);
        Assert.True(game.Host.Click(ControlNames.Later)); // the line goes with the popup
        // ActiveSelf is the line's own flag. ActiveInHierarchy would be false merely because the
        // popup is closed, and would not show that the line itself was switched off.
        Assert.False(gc.rateUsProblem.Object.ActiveSelf);
        Assert.Equal(0, game.Store.ReadInt("RateUsShown", 0));
    }
}
