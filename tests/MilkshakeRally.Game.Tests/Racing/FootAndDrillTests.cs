/*
 * Checks the walking, drilling and scooty movement of a single racer on a RacerRig. Each test lays
 * boxes, builds the rig, then sets layer masks and speeds on the shared racer before stepping a
 * few frames. Become must come before a test's own speed or rotation, since it runs 22 frames,
 * puts the racer back at its starting x and z and clears moveSpeed.
 */
using System.Numerics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Tests.Racing;

public class FootAndDrillTests
{
    [Fact]
    public void A_grounded_walker_has_vertical_speed_minus_half_and_a_falling_one_gains_gravity_each_frame()
    {
        using var rig = new RacerRig().Ground("Stairs").Build(Vector3.Zero);
        rig.Step(3);
        // An exact value after several frames shows that gravity doesn't build up while the walker
        // is grounded.
        Assert.Equal(-0.5f, rig.Racer.VerticalSpeed);

        // No box lies below this racer, so it falls throughout.
        using var air = new RacerRig().Build(new Vector3(0, 20, 0));
        air.Step(2);
        float before = air.Racer.VerticalSpeed;
        air.Step();
        Assert.Equal(before - air.Racer.gravity / 60, air.Racer.VerticalSpeed, 4);
    }

    [Fact]
    public void A_human_drops_to_3_on_reducing_ground_at_once_and_eases_back_up_off_it()
    {
        // Road, then sand (reducing) from z = 4.
        using var rig = new RacerRig().Box(new(0, -0.5f, -3), new(13, 1, 14), "Road").Box(new(0, -0.5f, 14), new(13, 1, 20), "Sand").Build(Vector3.Zero);
        var r = rig.Racer;
        r.humanSpeed = 5;
        r.humanReducerLayer = LayerMask.FromNames("Sand");
        r.moveSpeed = 8;
        rig.Step();
        // One frame from 8 must land between the old speed and humanSpeed, which rules out a jump
        // straight to 5.
        Assert.True(r.moveSpeed is < 8 and > 5, $"eases down from 8: {r.moveSpeed}");
        Assert.True(rig.Host.RunUntil(() => r.moveSpeed == 3, 120), "never dropped to 3");
        // Measured at the ray's point, not the body, because the probe finds the sand at z = 4
        // first; 0.02 allows for rounding.
        Assert.True(r.humanRaycastPoint.Position.Z >= 4 - 0.02f, "dropped before reaching the sand");
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.1f, false)]
    public void A_driller_stops_for_a_blocker_within_1_unit_ahead(float gap, bool stops)
    {
        float probeZ = Game.Content.ShapeTuning.ProbeZ;
        // The box is 1 deep, so adding half of that puts its near face exactly the gap ahead of
        // the probe.
        using var rig = new RacerRig().Ground("Stone").Box(new(0, 2, probeZ + gap + 0.5f), new(13, 4, 1), "Blocker").Build(Vector3.Zero);
        var r = rig.Racer;
        r.drillerBlockerLayer = LayerMask.FromNames("Blocker");
        rig.Become(Shape.Driller);
        // A single frame from standstill, so the gap of 1.1 has no time to shrink below 1.
        rig.Step();
        Assert.Equal(stops, r.moveSpeed == 0);
    }

    [Fact]
    public void A_driller_over_a_blocker_within_5_below_stops_and_is_straightened()
    {
        // The blocker's top is at y = -3, within 5 of the starting height, and it is the only
        // thing below.
        using var rig = new RacerRig().Box(new(0, -3.5f, 10), new(13, 1, 40), "Blocker").Build(new Vector3(0, 0, 0));
        var r = rig.Racer;
        r.drillerBlockerLayer = LayerMask.FromNames("Blocker");
        rig.Become(Shape.Driller);
        // A speed above zero, so that reading 0 afterwards proves a stop.
        r.moveSpeed = 5;
        rig.Anchor.LocalEulerAngles = new Vector3(0, 25, 0);
        rig.Step();
        Assert.Equal(0f, r.moveSpeed);
        Assert.Equal(0f, EulerAngles.FromQuaternion(rig.Anchor.Rotation).Y, 3);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_players_scooty_stops_before_a_blocker_within_1_and_a_rivals_pushes_on(bool rival, bool stops)
    {
        float probeZ = Game.Content.ShapeTuning.ProbeZ;
        // The near face is 0.8 ahead of the probe, inside the limit of 1, so only the kind of
        // racer differs between the cases.
        using var rig = new RacerRig().Ground("Bridge").Box(new(0, 2, probeZ + 0.8f + 0.5f), new(13, 4, 1), "Blocker").Build(Vector3.Zero, rival);
        var r = rig.Racer;
        r.scootyBlockerLayer = LayerMask.FromNames("Blocker");
        rig.Become(Shape.Scooty);
        rig.Step(5);
        Assert.Equal(stops, r.moveSpeed == 0);
    }
}
