/*
 * Runs the AutoPilot through two levels at several skills and watches it from outside. The
 * condition handed to RunUntil does double work: it says whether the bot has asked to quit, and on
 * the way it samples GameController and keeps what it saw in local variables. The checks after the
 * run read those variables together with the pilot's reports and the store.
 */
using MilkshakeRally.Game.Automation;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Platform.Hosting;

namespace MilkshakeRally.Game.Tests.Automation;

public class AutoPilotTests
{
    [Fact]
    public void The_bot_plays_levels_through_the_same_buttons_a_player_presses_and_quits_after_the_last()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Seed = 4 });
        GameScenes.Register(host.Engine.Catalog);
        host.Load(GameScenes.FirstBuildIndex);
        var holder = host.Engine.KeepAliveScene.CreateObject("AutoPilot");
        var pilot = holder.Add(new AutoPilot { levels = 2 });

        // The second finish always brings the rate-us popup over the unlock screen: the bot answers the popup
        // and never presses the unlock screen's controls under it.
        bool rateUsSeen = false, leftUnderPopup = false;
        bool Done()
        {
            // There is no controller until the game scene is up, so the pattern skips the frames
            // before that.
            if (GameController.instance is { } gc && gc.rateUsPopup.ActiveInHierarchy)
            {
                rateUsSeen = true;
                // Stays true once set, so a single sample without the unlock screen under the
                // popup is enough to fail the test.
                leftUnderPopup |= !gc.UnlockScreen.ActiveInHierarchy;
            }
            return host.Engine.App.QuitRequested;
        }
        Assert.True(host.RunUntil(Done, 60 * 60 * 5));
        Assert.False(pilot.Stuck);
        // Without this the next check would also pass in a run where the popup never came up.
        Assert.True(rateUsSeen);
        Assert.False(leftUnderPopup, "the bot pressed through the rate-us popup");
        Assert.Equal(new[] { 1, 2 }, pilot.Reports.Select(r => r.Level));
        Assert.All(pilot.Reports, r => Assert.InRange(r.Place, 1, 4));
        var last = pilot.Reports[^1];
        Assert.Equal(host.Engine.Store.ReadInt("Milkshake"), last.Balance);
        Assert.Equal(2, host.Engine.Store.ReadInt("LevelNo"));
        Assert.Equal(3, last.ShapesOwned); // two finishes unlock the helicopter
    }

    [Theory]
    [InlineData(BotSkill.Average)]
    [InlineData(BotSkill.Never)]
    public void A_weaker_bot_waits_like_a_rival_or_stays_on_foot_while_rivals_race(BotSkill skill)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Seed = 4 });
        GameScenes.Register(host.Engine.Catalog);
        host.Load(GameScenes.FirstBuildIndex);
        var pilot = host.Engine.KeepAliveScene.CreateObject("AutoPilot").Add(new AutoPilot { levels = 2, skill = skill });
        float raceStart = -1, firstChange = -1;
        bool shiftedWhileRivalsRaced = false;
        bool Done()
        {
            var gc = GameController.instance;
            // The race counts from the moment the player can move, since the player stays disabled
            // while the shape bar shuffles.
            if (gc is not null && gc.isRaceStarted && gc.player.Enabled)
            {
                float now = host.Engine.Time.GameTime;
                // A value of -1 means not seen yet. The start is taken once, in the first level,
                // and is not reset for the second.
                if (raceStart < 0) raceStart = now;
                bool changed = gc.player.shape != Shape.Human;
                if (changed && firstChange < 0) firstChange = now - raceStart;
                // A change made after the last rival has left the race does not count against the
                // bot that stays on foot.
                if (changed && gc.AIs.Any(a => a.inRace)) shiftedWhileRivalsRaced = true;
            }
            return host.Engine.App.QuitRequested;
        }
        Assert.True(host.RunUntil(Done, 60 * 60 * 8));
        Assert.False(pilot.Stuck);
        Assert.Equal(2, pilot.Reports.Count);
        if (skill == BotSkill.Never)
        {
            Assert.False(shiftedWhileRivalsRaced);
            // On foot against three rivals the bot comes last, fourth of four, in both levels.
            Assert.All(pilot.Reports, r => Assert.Equal(4, r.Place));
        }
        else Assert.True(firstChange > 2f, $"the first change came {firstChange:0.00} s after the start");
    }
}
