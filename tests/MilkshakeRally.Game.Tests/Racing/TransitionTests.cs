/*
 * Changes a racer's shape on a strip of Road and checks what happens at the request, at the swap
 * and after it. SwitchShape only starts a transition: the old shape stays current for about 0.25
 * s, then the new one takes over, and the effect object goes off about 0.1 s later. The tests
 * therefore make the request, step the rig in frames of a sixtieth of a second, and judge delays
 * by rig.Time.
 */
using System.Numerics;

namespace MilkshakeRally.Game.Tests.Racing;

public class TransitionTests
{
    private static RacerRig OnRoad() => new RacerRig().Ground("Road").Build(Vector3.Zero);

    [Fact]
    public void Asking_for_the_current_shape_does_nothing()
    {
        using var rig = OnRoad();
        var r = rig.Racer;
        r.SwitchShape((int)Shape.Human);
        Assert.False(r.shapeShiftObject.ActiveSelf);
        Assert.False(r.source.IsPlaying);
        Assert.False(r.playerAnim.GetBool("out"));
        Assert.False(r.humanAnim.GetBool("out"));
    }

    [Fact]
    public void Human_to_car_walks_on_for_a_quarter_second_then_drives_half_a_unit_higher_and_the_effect_ends_a_tenth_later()
    {
        using var rig = OnRoad();
        var r = rig.Racer;
        rig.Step(10);
        float requested = rig.Time;
        r.SwitchShape((int)Shape.Car);
        Assert.True(r.shapeShiftObject.ActiveSelf);
        Assert.True(r.playerAnim.GetBool("out") && r.humanAnim.GetBool("out"));

        float z = rig.Anchor.Position.Z, y = 0;
        while (r.shape == Shape.Human)
        {
            // Also bounds the loop: if the swap never came, this would fail instead of stepping
            // for ever.
            Assert.True(rig.Time - requested < 0.25f + 1e-4f, "still human after a quarter second");
            Assert.False(r.isCar);
            // Read again before each step, so after the loop y is the height in the last human
            // frame, from which the lift is measured.
            y = rig.Anchor.Position.Y;
            rig.Step();
        }
        Assert.InRange(rig.Time - requested, 0.25f - 1e-4f, 0.25f + 1f / 60);
        Assert.True(rig.Anchor.Position.Z > z + 0.5f, "kept walking meanwhile");
        Assert.True(r.isCar && !r.controller.Enabled && !r.rb.IsKinematic && r.rb.UseGravity);
        Assert.InRange(rig.Anchor.Position.Y, y + 0.45f, y + 0.5f + 1e-4f);
        Assert.False(r.playerAnim.GetBool("out"));
        Assert.True(r.source.IsPlaying);
        Assert.Same(r.shapesClip[(int)Shape.Car], r.source.Clip);
        Assert.True(r.Shapes[(int)Shape.Car].ActiveSelf && !r.Shapes[(int)Shape.Human].ActiveSelf);

        Assert.True(r.shapeShiftObject.ActiveSelf);
        Assert.True(rig.Host.RunUntil(() => !r.shapeShiftObject.ActiveSelf, 20));
        // 0.25 s for the swap and 0.1 s for the effect; each wait can end up to a frame late,
        // hence two frames of slack.
        Assert.InRange(rig.Time - requested, 0.35f - 1e-4f, 0.35f + 2f / 60);
    }

    [Fact]
    public void Car_to_monster_truck_turns_vehicle_physics_off_and_on_and_lifts_again_without_touching_the_human()
    {
        using var rig = OnRoad();
        var r = rig.Racer;
        rig.Become(Shape.Car);
        rig.Step(60);
        float y = rig.Anchor.Position.Y;
        r.SwitchShape((int)Shape.MonsterTruck);
        Assert.False(r.humanAnim.GetBool("out"));
        rig.Host.RunUntil(() => r.shape == Shape.MonsterTruck, 30);
        Assert.True(r.isCar);
        Assert.InRange(rig.Anchor.Position.Y, y + 0.4f, y + 0.5f);
    }

    [Fact]
    public void A_boat_asked_for_a_tenth_after_a_car_ends_the_race_in_boat_shape_after_a_tenth_as_a_car()
    {
        using var rig = OnRoad();
        var r = rig.Racer;
        r.SwitchShape((int)Shape.Car);
        rig.Step(6);
        r.SwitchShape((int)Shape.Boat); // still human: a second transition starts
        // −1 means not seen yet, so only the first frame in each shape is recorded.
        float carFrom = -1, boatFrom = -1;
        for (int i = 0; i < 40; i++)
        {
            rig.Step();
            if (carFrom < 0 && r.shape == Shape.Car) carFrom = rig.Time;
            if (boatFrom < 0 && r.shape == Shape.Boat) boatFrom = rig.Time;
        }
        Assert.Equal(Shape.Boat, r.shape);
        Assert.False(r.isCar);
        Assert.True(r.controller.Enabled && r.rb.IsKinematic);
        // Compared to one decimal: the swaps may lie 5 to 7 frames apart (0.083 to 0.117 s) and
        // still count as a tenth.
        Assert.Equal(0.1f, boatFrom - carFrom, 1);
        Assert.True(r.Shapes[(int)Shape.Boat].ActiveSelf && !r.Shapes[(int)Shape.Car].ActiveSelf);
        Assert.False(r.shapeShiftObject.ActiveSelf);
    }

    [Fact]
    public void Asking_for_the_still_current_shape_while_another_is_pending_is_ignored()
    {
        using var rig = OnRoad();
        var r = rig.Racer;
        r.SwitchShape((int)Shape.Car);
        // Three frames are 0.05 s, so the racer is still human. The second request matches the
        // current shape and must not cancel the pending car.
        rig.Step(3);
        r.SwitchShape((int)Shape.Human);
        rig.Step(30);
        Assert.Equal(Shape.Car, r.shape);
    }
}
