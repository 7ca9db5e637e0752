/*
 * Lets the AutoPilot play two levels from the first scene to its own quit request, then compares
 * its reports with the store. The pilot sits in the KeepAliveScene so that it outlives the scene
 * changes on the way.
 */
using MilkshakeRally.Game.Automation;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Platform.Hosting;

namespace MilkshakeRally.Game.Tests;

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

        // The pilot ends the run itself; 18000 frames are the limit for one that hangs.
        Assert.True(host.RunUntil(() => host.Engine.App.QuitRequested, 60 * 60 * 5));
        Assert.False(pilot.Stuck);
        Assert.Equal(new[] { 1, 2 }, pilot.Reports.Select(r => r.Level));
        Assert.All(pilot.Reports, r => Assert.InRange(r.Place, 1, 4));
        var last = pilot.Reports[^1];
        Assert.Equal(host.Engine.Store.ReadInt("Milkshake"), last.Balance);
        Assert.Equal(2, host.Engine.Store.ReadInt("LevelNo"));
        Assert.Equal(3, last.ShapesOwned); // two finishes unlock the helicopter
    }
}
