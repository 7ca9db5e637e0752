/*
 * Checks what contact does in a race: breaking stones, collecting milkshakes, crossing the finish
 * and being pushed sideways. The stone test runs one racer on a RacerRig of hand-placed boxes. The
 * others use a GameSceneFixture, where a clone of a track template is put in a racer's path and
 * frames are stepped until they meet. Tests that need a running race get it from Racing.
 */
using System.Numerics;
using MilkshakeRally.Game.Content.Track;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Tests.Racing;

public class ContactTests
{
    /// <summary>
    /// Runs as the rig's extra step on the stone's box, adding one child piece. The piece starts
    /// kinematic, so a later false IsKinematic shows that the stone was broken.
    /// </summary>
    private static void Stone(SceneObject o)
    {
        o.Add(new BreakObject());
        var piece = o.CreateChild("piece");
        piece.Add(new RigidBody { IsKinematic = true });
        piece.Add(new MeshCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
    }

    [Theory]
    [InlineData(Shape.Driller, true)]
    [InlineData(Shape.Human, false)]
    public void A_driller_breaks_a_stone_it_touches_and_any_other_shape_leaves_it_whole(Shape shape, bool breaks)
    {
        // The ground is box 0 and the stone box 1, hence Placed(1) below. The stone is as wide as
        // the road and spans z from 3.5 to 4.5, so it can't be passed at the side.
        using var rig = new RacerRig().Ground("Road").Box(new(0, 1, 4), new(13, 2, 1), "Stone", "Stone", Stone).Build(Vector3.Zero);
        var r = rig.Racer;
        // With no layer counted as a blocker, the driller's own probe can't stop it short of the
        // stone.
        r.drillerBlockerLayer = LayerMask.None;
        var stone = rig.Placed(1);
        if (shape != Shape.Human) rig.Become(shape);
        rig.Step(120);
        var piece = stone.Anchor.FirstChild!.Object;
        Assert.Equal(breaks, rig.Host.CapturedLog.Contains("Stone Detected! Destroy this"));
        Assert.Equal(breaks ? Layers.Default : Layers.IndexOf("Stone"), stone.Layer);
        Assert.Equal(breaks, stone.Get<BoxCollider>()!.IsTrigger);
        Assert.Equal(breaks, !piece.Get<RigidBody>()!.IsKinematic);
        // Beyond z = 6 the racer is well past the stone's far face at 4.5, so it went through; a
        // human is held in front.
        Assert.Equal(breaks, rig.Anchor.Position.Z > 6);
    }

    /// <summary>
    /// Keeps the racer's own x and y, so the clone lies straight ahead in its lane.
    /// </summary>
    private static SceneObject PlaceAhead(GameSceneFixture game, SceneObject template, AnchorPoint racer, float ahead) =>
        game.Host.Engine.Clone(template, racer.Position + new Vector3(0, 0, ahead));

    /// <summary>
    /// Returns a race in which the player has just been enabled, and fails if that takes over 400
    /// frames. The caller disposes the fixture.
    /// </summary>
    private static GameSceneFixture Racing()
    {
        var game = new GameSceneFixture();
        game.Host.Engine.App.InternetOverride = true;
        game.Tap();
        Assert.True(game.Host.RunUntil(() => game.Controller.player.Enabled, 400));
        return game;
    }

    [Theory]
    [InlineData(Shape.Human, 6, true)]
    [InlineData(Shape.Car, 0, false)]
    public void The_player_collects_a_milkshake_for_6_only_in_human_shape(Shape shape, int gain, bool taken)
    {
        using var game = Racing();
        var player = game.Controller.player;
        if (shape != Shape.Human)
        {
            player.SwitchShape((int)shape);
            game.Host.Step(25);
        }
        // Read just before the pickup is placed, so the test compares the gain and not the stored
        // total.
        int before = game.Store.ReadInt("Milkshake");
        var pickup = PlaceAhead(game, TrackTemplates.Milkshake(), player.Anchor, 2);
        game.Host.Step(90);
        Assert.Equal(before + gain, game.Store.ReadInt("Milkshake"));
        Assert.Equal(taken, pickup.IsDestroyed);
    }

    [Fact]
    public void The_finish_before_the_race_runs_does_nothing_for_the_player()
    {
        using var game = new GameSceneFixture();
        var gc = game.Controller;
        gc.player.Enabled = true; // walking before the tap
        PlaceAhead(game, TrackTemplates.Finish(), gc.player.Anchor, 1.5f);
        game.Host.Step(60);
        Assert.Equal(0, gc.levelNo);
        Assert.Equal(0, gc.position);
    }

    [Fact]
    public void A_rival_reports_its_finish_once_however_often_it_enters_the_finish()
    {
        using var game = Racing();
        var gc = game.Controller;
        var ai = gc.AIs[0];
        var finish = PlaceAhead(game, TrackTemplates.Finish(), ai.Anchor, 20);
        var line = finish.Anchor.FirstChild!.Position;
        // Each pass starts 3 short of the line and then lands on it, making a separate entry.
        // Three entries must still leave gc.position at 1, not 3.
        for (int pass = 0; pass < 3; pass++)
        {
            // Enabled again on each pass, so the rival takes part even if the last pass switched
            // it off.
            ai.Enabled = true;
            ai.Anchor.Position = new Vector3(ai.Anchor.Position.X, line.Y - 2.9f, line.Z - 3);
            game.Host.Step(2);
            ai.Anchor.Position = new Vector3(ai.Anchor.Position.X, line.Y - 2.9f, line.Z);
            game.Host.Step(3);
        }
        Assert.False(ai.inRace);
        Assert.Equal(1, gc.position);
        Assert.Equal(Shape.Human, ai.shape);
    }

    [Fact]
    public void While_the_race_runs_a_racer_stays_in_its_lane_whatever_pushes_it()
    {
        using var game = Racing();
        var gc = game.Controller;
        game.Host.Step(); // the lanes are taken before the racers' first frames
        foreach (var racer in new[] { gc.player.Anchor, gc.AIs[1].Anchor })
        {
            float lane = racer.LocalPosition.X;
            racer.Position += new Vector3(1.3f, 0, 0);
            game.Host.Step();
            // Exact equality after one frame: the push of 1.3 must be undone at once, not eased
            // away.
            Assert.Equal(lane, racer.LocalPosition.X);
        }
    }
}
