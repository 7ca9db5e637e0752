/*
 * Checks how the road vehicles set their speed, velocity and heading from what lies ahead of them
 * and below. Each test lays ground on a named layer, points the racer's layer masks at it, turns
 * the racer into a vehicle and steps the physics. The masks decide whether the same ground is the
 * vehicle's own, a reducer or a blocker. The change of shape lifts the vehicle about half a unit,
 * so some tests lengthen the ray downwards or step on until it has come down.
 */
using System.Numerics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Tests.Racing;

public class VehicleTests
{
    private static float Yaw(AnchorPoint a) => EulerAngles.FromQuaternion(a.Rotation).Y;

    private static void Turn(AnchorPoint a, float yawDegrees) => a.LocalEulerAngles = new Vector3(0, yawDegrees, 0);

    [Fact]
    public void A_car_from_standstill_on_its_own_ground_reaches_about_6_9_after_a_second_and_closes_on_8()
    {
        using var rig = new RacerRig().Ground("Road").Build(Vector3.Zero);
        rig.Racer.carSpeed = 8;
        rig.Become(Shape.Car);
        rig.Step(60);
        // The gap to 8 shrinks by 1 − 2/60 each frame.
        float expected = 8 * (1 - MathF.Pow(1 - 2f / 60, 60));
        // About 6.95: (58/60)^60 is 0.131, so 13% of the gap is left after a second.
        Assert.Equal(expected, rig.Racer.moveSpeed, 2);
        Assert.InRange(rig.Racer.moveSpeed, 6.9f, 7.0f);
        // After 360 frames in all the gap is below 0.0001.
        rig.Step(300);
        Assert.InRange(rig.Racer.moveSpeed, 7.99f, 8f);
    }

    [Theory]
    // blocker ahead, blocker below → the car stops either way; only the look below straightens it.
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void A_blocker_ahead_stops_the_car_at_once_and_wins_over_one_below(bool wallAhead, bool blockerBelow, bool straightened)
    {
        // A blocker below is the ground itself put on the Blocker layer, so in those cases the car
        // has no Road under it.
        var rig = new RacerRig().Ground(blockerBelow ? "Blocker" : "Road");
        if (wallAhead) rig.Box(new(0, 2, 4), new(13, 4, 1), "Blocker");
        using var _ = rig.Build(Vector3.Zero);
        rig.Racer.carBlockerLayer = LayerMask.FromNames("Blocker");
        rig.Racer.carLayer = LayerMask.FromNames("Road");
        rig.Become(Shape.Car);
        // A moving start shows that the stop is immediate: easing towards 0 would leave most of
        // the 7 after one frame.
        rig.Racer.moveSpeed = 7;
        Turn(rig.Anchor, 20);
        rig.Step();
        Assert.Equal(0f, rig.Racer.moveSpeed);
        var v = rig.Racer.rb.Velocity;
        Assert.Equal((0f, 0f), (v.X, v.Z));
        // With both blockers the yaw stays at 20, which shows that the look ahead is decided first
        // and the straightening below is not reached.
        Assert.Equal(straightened ? 0f : 20f, Yaw(rig.Anchor), 3);
    }

    [Theory]
    [InlineData("Road", true)]
    [InlineData("Ice", false)]
    public void On_own_ground_named_Road_a_vehicle_runs_along_world_z_whatever_its_heading(string layer, bool alongZ)
    {
        using var rig = new RacerRig().Ground(layer).Build(Vector3.Zero);
        // The ground is the car's own in both cases, so only the layer's name tells them apart.
        rig.Racer.carLayer = LayerMask.FromNames(layer);
        rig.Racer.carReducerLayer = LayerMask.None;
        rig.Become(Shape.Car);
        rig.Step(20);
        Turn(rig.Anchor, 30);
        // One step only: the heading is straightened at its end, so after a second one the Ice
        // case would run along z as well.
        rig.Step();
        var v = rig.Racer.rb.Velocity;
        float s = rig.Racer.moveSpeed;
        if (alongZ) Assert.Equal((0f, s), (v.X, v.Z));
        else Assert.Equal(s * MathF.Sin(30 * MathF.PI / 180), v.X, 3);
        Assert.Equal(0f, Yaw(rig.Anchor), 3); // straightened after the move was set
    }

    [Fact]
    public void On_reducing_ground_a_pitched_car_climbs_along_its_nose()
    {
        using var rig = new RacerRig().Ground("Sea").Build(Vector3.Zero);
        rig.Racer.carReducerLayer = LayerMask.FromNames("Sea");
        rig.Racer.carDownRaycastLength = 5; // reaches the ground at once, lifted as it is by the transition
        rig.Become(Shape.Car);
        rig.Racer.moveSpeed = 4;
        rig.Anchor.LocalEulerAngles = new Vector3(-10, 0, 0); // nose up
        rig.Step();
        var v = rig.Racer.rb.Velocity;
        Assert.True(v.Y > 0, $"vertical velocity {v.Y}");
        // The vertical speed is the nose's share of moveSpeed, with no fall added: at 10 degrees
        // Forward.Y is about 0.17, so a speed near 4 climbs at about 0.7. moveSpeed is read after
        // the step because the step may change it.
        Assert.Equal(rig.Racer.moveSpeed * rig.Anchor.Forward.Y, v.Y, 3);
    }

    /// <summary>
    /// Road and Ramp give 8 − 3 = 5, any other reducer layer the reduced speed of 2, as Sand shows.
    /// </summary>
    [Theory]
    [InlineData("Road", 5f)]
    [InlineData("Ramp", 5f)]
    [InlineData("Sand", 2f)]
    public void A_monster_truck_on_road_or_ramp_reducers_targets_its_speed_less_3_whatever_its_upgrades(string layer, float target)
    {
        using var rig = new RacerRig().Ground(layer).Build(Vector3.Zero);
        var r = rig.Racer;
        r.monsterTruckSpeed = 8;
        r.monsterTruckReducedSpeed = 2;
        r.monsterTruckReducerLayer = LayerMask.FromNames(layer);
        r.monsterTruckBlockerLayer = LayerMask.None;
        r.monsterTruckDownRaycastLength = 5; // reaches the ground at once, lifted as it is by the transition
        // Level 5 would add a bonus of 4 to the full speed of 8; neither target contains it.
        rig.Host.Engine.Store.WriteInt("ShapeMonsterTruck", 5);
        r.UpdateAdditionalSpeeds();
        rig.Become(Shape.MonsterTruck);
        rig.Step(200);
        Assert.InRange(r.moveSpeed, target - 0.05f, target + 1e-4f);
    }

    [Theory]
    [InlineData(Shape.Car, false)]
    [InlineData(Shape.MonsterTruck, true)]
    [InlineData(Shape.Cycle, true)]
    [InlineData(Shape.SnowBike, true)]
    [InlineData(Shape.Train, true)]
    public void Blocked_ahead_the_car_keeps_falling_the_others_stop_dead(Shape vehicle, bool stopsDead)
    {
        using var rig = new RacerRig().Ground("Road").Box(new(0, 2, 3), new(13, 4, 1), "Blocker").Build(Vector3.Zero);
        var r = rig.Racer;
        var blocker = LayerMask.FromNames("Blocker");
        // Every vehicle here gets the same blocker mask, so a difference in the results comes from
        // the vehicle's own rules.
        r.carBlockerLayer = r.monsterTruckBlockerLayer = r.cycleBlockerLayer = r.snowBikeBlockerLayer = r.trainBlockerLayer = blocker;
        rig.Racer.SwitchShape((int)vehicle);
        rig.Step(16); // just after the lift: the body is falling
        // Three frames running, because a vertical speed of 0 in a single frame would not show
        // that gravity is held off for as long as the way is blocked.
        for (int i = 0; i < 3; i++)
        {
            rig.Step();
            var v = r.rb.Velocity;
            Assert.Equal((0f, 0f), (v.X, v.Z));
            // The car clears only x and z and goes on falling; the others clear the whole velocity
            // each frame and so hang where they are.
            if (stopsDead) Assert.Equal(0f, v.Y);
            else Assert.NotEqual(0f, v.Y);
        }
    }

    [Theory]
    [InlineData(Shape.Car, true)]
    [InlineData(Shape.MonsterTruck, true)]
    [InlineData(Shape.Cycle, false)]
    [InlineData(Shape.SnowBike, false)]
    [InlineData(Shape.Train, false)]
    public void Only_the_car_and_the_monster_truck_stop_over_a_blocker_below(Shape vehicle, bool stops)
    {
        using var rig = new RacerRig().Ground("Blocker").Build(Vector3.Zero);
        var r = rig.Racer;
        var blocker = LayerMask.FromNames("Blocker");
        r.carBlockerLayer = r.monsterTruckBlockerLayer = r.cycleBlockerLayer = r.snowBikeBlockerLayer = r.trainBlockerLayer = blocker;
        rig.Become(vehicle);
        rig.Step(30);
        // Exactly 0, not merely slow: a stop sets the speed outright.
        Assert.Equal(stops, r.moveSpeed == 0);
    }

    [Fact]
    public void Off_its_ground_into_the_air_a_vehicle_keeps_full_speed_along_its_heading_under_gravity_unstraightened()
    {
        // There is no ground at all, so neither the vehicle's own layer nor a reducer is ever
        // found below.
        using var rig = new RacerRig().Build(new Vector3(0, 20, 0));
        var r = rig.Racer;
        rig.Become(Shape.Car);
        r.moveSpeed = r.carSpeed;
        Turn(rig.Anchor, 15);
        rig.Step(10);
        var v = r.rb.Velocity;
        Assert.Equal(r.carSpeed, r.moveSpeed, 3);
        Assert.True(v.Y < -1, $"falling at {v.Y}");
        Assert.Equal(r.moveSpeed * MathF.Sin(15 * MathF.PI / 180), v.X, 3);
        // Straightening needs ground below, so the 15 degrees set above survive ten frames in the
        // air.
        Assert.Equal(15f, Yaw(rig.Anchor), 2);
    }
}
