/*
 * Steps one racer over tracks made of boxes and checks how the helicopter, glider, boat and surf
 * boat hold their height, brake and stop. A test lays out a RacerRig, calls Build with a start
 * position and Become with a shape, then steps frames and reads the racer's fields and the
 * anchor's position. A step is a sixtieth of a second, so Step(60) is one second. The layer name
 * given to a box decides whether it acts as road, water or blocker.
 */
using System.Numerics;
using MilkshakeRally.Game.Racing;
using MilkshakeRally.Platform.Physics;

namespace MilkshakeRally.Game.Tests.Racing;

public class AirAndWaterTests
{
    [Fact]
    public void A_helicopter_keeps_its_height_over_lower_ground_and_never_sinks()
    {
        // A platform 4 high to z = 6, then ground at 0.
        using var rig = new RacerRig().Box(new(0, 2, -2), new(13, 4, 16), "Road").Ground("Road").Build(new Vector3(0, 4.05f, 0));
        var r = rig.Racer;
        rig.Become(Shape.Helicopter);
        // One second lets the hover height settle, so the height read next is a fair baseline for
        // sinking.
        rig.Step(60);
        float cruising = rig.Anchor.Position.Y;
        Assert.InRange(cruising, 4 + r.hoverHeight - 0.1f, 4 + r.hoverHeight + 0.01f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 180; i++)
        {
            rig.Step();
            // The lowest point is kept over every step, so a dip that recovers before the end is
            // caught too.
            lowest = MathF.Min(lowest, rig.Anchor.Position.Y);
        }
        Assert.True(rig.Anchor.Position.Z > 10, "it flew on past the platform");
        Assert.True(lowest >= cruising, $"sank to {lowest} from {cruising}");
        Assert.Equal(r.currentHeight, rig.Anchor.Position.Y);
    }

    [Theory]
    [InlineData("Road", false)]
    [InlineData("Blocker", true)]
    public void A_helicopter_climbs_a_wall_on_its_layers_before_it_arrives_and_stops_dead_at_one_on_its_blockers(string wallLayer, bool stops)
    {
        const float wallTop = 6, wallZ = 8;
        // The box is centred at half its height, so it stands on the ground, and its near face is
        // at z 7.5.
        using var rig = new RacerRig().Ground("Road").Box(new(0, wallTop / 2, wallZ), new(13, wallTop, 1), wallLayer).Build(Vector3.Zero);
        var r = rig.Racer;
        // Setting both masks makes the layer name alone decide whether the same wall is ground to
        // climb or a blocker.
        r.helicopterLayerMask = LayerMask.FromNames("Road");
        r.helicopterBlockerLayerMask = LayerMask.FromNames("Blocker");
        rig.Become(Shape.Helicopter);
        for (int i = 0; i < 240; i++) rig.Step();
        if (stops)
        {
            Assert.Equal(0f, r.moveSpeed);
            Assert.True(rig.Anchor.Position.Z < wallZ - 1, $"reached z {rig.Anchor.Position.Z}");
        }
        else Assert.True(rig.Anchor.Position.Z > wallZ + 5 && rig.Anchor.Position.Y > wallTop, $"at {rig.Anchor.Position}");
    }

    [Fact]
    public void With_nothing_below_or_ahead_a_helicopter_holds_its_height_exactly()
    {
        using var rig = new RacerRig().Build(new Vector3(0, 30, 0));
        rig.Become(Shape.Helicopter);
        float h = rig.Racer.currentHeight;
        rig.Step(30);
        Assert.Equal(h, rig.Anchor.Position.Y);
    }

    /// <summary>
    /// The share is dt over distance, held to 0 to 1: 1/60 over 0.5 is 1/30, and 1/60 over 1/120
    /// would be 2, so it becomes 1. A distance of 0 gives 1 even when dt is 0, where the division
    /// itself would give NaN.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 0f, 1f)]        // touching the ground: the crawl at once
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f / 60, 0.5f, 1f / 30)] // frame time ÷ distance
    [InlineData(1f / 60, 1f / 120, 1f)]  // nearer than one frame's worth: clamped
    [InlineData(1f / 60, 1f, 1f / 60)]
    public void A_gliders_braking_share_near_the_ground_is_frame_time_over_distance_within_0_to_1(float dt, float distance, float share) =>
        Assert.Equal(share, ShapeShifter.GroundBrakeFraction(dt, distance), 5);

    [Fact]
    public void A_glider_near_the_ground_brakes_to_a_crawl_and_in_the_air_eases_toward_its_gliding_speed()
    {
        using var rig = new RacerRig().Ground("Road").Build(Vector3.Zero);
        var r = rig.Racer;
        rig.Become(Shape.Glider);
        r.moveSpeed = 10;
        rig.Step(60);
        Assert.InRange(r.moveSpeed, 1f, 1.05f);

        using var air = new RacerRig().Build(new Vector3(0, 50, 0));
        air.Become(Shape.Glider);
        // Read before the step, since only the change over one step is checked.
        float falling = air.Racer.VerticalSpeed;
        air.Step();
        // Rate 2 at 60 fps: one thirtieth of the gap to the gliding speed, with the weak gravity.
        Assert.Equal(air.Racer.gliderMaxSpeed / 30, air.Racer.moveSpeed, 4);
        Assert.Equal(falling - air.Racer.glideGravity / 60, air.Racer.VerticalSpeed, 4);
    }

    /// <summary>
    /// The water holds the boat at 0.5. A float height of 2 is 1.5 away, so it snaps there; 1.2 is
    /// 0.7 away, so one step covers 2/60 of the gap: 1.2 - 0.7 / 30 = 1.1767.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f)]        // more than 1 from the water's height: snaps
    [InlineData(1.2f, 1.1767f)]   // within 1: eases at rate 2
    public void A_boat_above_water_snaps_to_it_from_far_and_settles_smoothly_from_near(float floatHeight, float after)
    {
        using var rig = new RacerRig().Ground("Sea").Build(new Vector3(0, 1.2f, 0));
        var r = rig.Racer;
        rig.Become(Shape.Boat);
        // Set after Become, so the change of shape cannot overwrite it. This value picks the case,
        // as the anchor starts at 1.2 in both rows.
        r.currentBoatHeight = floatHeight;
        rig.Anchor.Position = new Vector3(0, 1.2f, 0);
        rig.Step();
        Assert.Equal(after, rig.Anchor.Position.Y, 3);
    }

    [Fact]
    public void The_wake_streams_only_on_water_and_unblocked_and_a_blocked_boat_still_rides_the_water()
    {
        using var rig = new RacerRig().Ground("Sea").Box(new(0, 2, 8), new(13, 4, 1), "Blocker").Build(Vector3.Zero);
        var r = rig.Racer;
        rig.Become(Shape.Boat);
        rig.Step();
        Assert.True(r.boatParicles!.IsPlaying);
        Assert.True(r.moveSpeed > 0);
        rig.Step(120);
        Assert.Equal(0f, r.moveSpeed);
        Assert.False(r.boatParicles.IsPlaying);
        Assert.Equal(r.boatHoverHeight, rig.Anchor.Position.Y, 3);
    }

    [Fact]
    public void The_wake_goes_with_the_boat_when_it_leaves_the_water()
    {
        // Both boxes have their top at 0 and meet at z 10, so the layer under the boat changes
        // there but the height does not.
        using var rig = new RacerRig().Box(new(0, -0.5f, 0), new(13, 1, 20), "Sea").Box(new(0, -0.5f, 30), new(13, 1, 40), "Road").Build(Vector3.Zero);
        var r = rig.Racer;
        rig.Become(Shape.Boat);
        var wake = r.boatParicles!;
        rig.Step(30);
        Assert.True(wake.IsPlaying && wake.AliveCount > 0);
        // At most 20 seconds of steps, so a boat that never leaves the water fails the next
        // assertion instead of looping for ever.
        for (int i = 0; i < 60 * 20 && wake.IsPlaying; i++) rig.Step();
        Assert.False(wake.IsPlaying, "the boat never left the water");
        Assert.True(rig.Anchor.Position.Z > 9f);
        rig.Step(12); // 0.2 s
        // A stopped wake may still have live particles; these have to be gone within the 0.2 s as
        // well.
        Assert.Equal(0, wake.AliveCount);
    }

    [Theory]
    [InlineData(Shape.Boat, 0f)]
    [InlineData(Shape.SurfBoat, 2f)]
    public void Off_water_a_boat_slows_toward_0_and_a_surf_boat_only_to_its_reduced_speed(Shape boat, float floor)
    {
        using var rig = new RacerRig().Ground("Road").Build(Vector3.Zero);
        var r = rig.Racer;
        r.surfBoardReducedSpeed = 2;
        rig.Become(boat);
        r.moveSpeed = 9;
        // Four seconds of slowing from 9. Comparing to one decimal leaves room for a speed that is
        // still easing toward its floor.
        rig.Step(240);
        Assert.Equal(floor, r.moveSpeed, 1);
        Assert.False((boat == Shape.Boat ? r.boatParicles : r.surfBoadParticles)!.IsPlaying);
    }
}
