/*
 * Checks the character mover's collision response: ground, steps, slopes, walls, ceilings,
 * contacts and layers. Each test builds a small scene from the physics fixture's boxes, places a
 * walker whose position is at its feet, drives it with Walk or single Move calls, and compares
 * where it ends with a position worked out from the geometry. Those sums use the walker's radius
 * of 0.5, its height of 2 and the skin, so changing any of them changes the expected numbers.
 */
using System.Numerics;
using MilkshakeRally.Platform.Physics;

namespace MilkshakeRally.Platform.Tests.Physics;

public sealed class CharacterMoverTests
{
    /// <summary>
    /// The gap the mover keeps to what it touches. It has to match the mover's own value, since
    /// most expected positions include it.
    /// </summary>
    private const float Skin = 0.05f;
    private static readonly Vector3 Walk5 = new(0, 0, 5);

    [Fact]
    public void Walks_flat_ground_at_full_speed_staying_a_skin_above_it_and_grounded()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var m = f.Walker(Vector3.Zero);
        var flags = new List<CollisionFlags>();

        f.Walk(m, Walk5, 60, flags);

        // Sixty frames at 5 m/s make one second, so 5 m.
        Assert.Equal(5f, m.Anchor.Position.Z, 2);
        Assert.Equal(Skin, m.Anchor.Position.Y, 3);
        Assert.All(flags, fl => Assert.Equal(CollisionFlags.Below, fl));
    }

    [Fact]
    public void A_mover_sunk_into_the_ground_is_pushed_out_by_its_next_move()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var m = f.Walker(new Vector3(0, -0.3f, 0));

        // A zero move still resolves the overlap, lifting the mover from -0.3 to a skin above the
        // floor.
        var flags = m.Move(Vector3.Zero);

        Assert.Equal(Skin, m.Anchor.Position.Y, 3);
        Assert.True(m.IsGrounded);
        Assert.Equal(CollisionFlags.Below, flags);
    }

    [Theory]
    [InlineData(0.10f, true)]
    [InlineData(0.25f, true)]  // just under the step offset of 0.3
    [InlineData(0.35f, false)] // just over it
    [InlineData(1.00f, false)]
    public void Climbs_a_step_up_to_the_step_offset_and_stops_at_a_higher_one(float height, bool climbs)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // The front face stands at z = 2 and the top at the given height. 120 frames would cover
        // 10 m, so passing z = 8 means the step was climbed.
        f.Box("Step", new Vector3(0, height / 2, 7), new Vector3(20, height, 10));
        var m = f.Walker(Vector3.Zero);

        f.Walk(m, Walk5, 120);

        var p = m.Anchor.Position;
        if (climbs)
        {
            Assert.True(p.Z > 8, $"z {p.Z}");
            Assert.Equal(height + Skin, p.Y, 2);
        }
        else
        {
            // Against the face, or against its edge when the edge is below the bottom sphere's centre.
            float reach = 0.5f + Skin;
            // The bottom sphere's centre is 0.55 up. An edge lower than that is met on the
            // sphere's curve, nearer than a full reach: at height 0.35 it lies 0.2 below the
            // centre, so the gap is sqrt(0.3025 - 0.04), about 0.512, and the mover stops near z =
            // 1.488. At height 1 the gap is the full 0.55.
            float gap = height >= reach ? reach : MathF.Sqrt(reach * reach - (reach - height) * (reach - height));
            // A push off a rounded edge may leave a few millimetres more than a skin.
            Assert.InRange(p.Z, 2f - gap - 0.01f, 2f - gap + 0.001f);
            Assert.Equal(Skin, p.Y, 3);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(40f, true)]  // under the 45° limit
    [InlineData(50f, false)] // over it
    [InlineData(70f, false)]
    public void Walks_up_slopes_under_the_slope_limit_and_not_over_it(float degrees, bool climbs)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        Ramp(f, degrees, toeZ: 2);
        var m = f.Walker(Vector3.Zero);

        f.Walk(m, Walk5, 60);

        var p = m.Anchor.Position;
        if (climbs)
        {
            // Up the slope without losing ground speed.
            Assert.Equal(5f, p.Z, 1);
            // Resting on the slope: the bottom sphere's centre is a radius and a skin from it along its normal.
            float t = degrees * MathF.PI / 180;
            // Height of the ramp's top surface below the mover, measured from the toe at z = 2.
            float surface = (p.Z - 2) * MathF.Tan(t);
            // A distance of 0.55 along the normal is 0.55 / cos(t) straight up; less the radius it
            // gives the height of the feet. At 30 degrees that is 0.635 - 0.5, about 0.135.
            Assert.Equal((0.5f + Skin) / MathF.Cos(t) - 0.5f, p.Y - surface, 2);

            // Standing on it, pressed down by gravity, it does not creep downhill.
            f.Walk(m, Vector3.Zero, 60);
            Assert.True(Vector3.Distance(p, m.Anchor.Position) < 1e-3f, $"crept to {m.Anchor.Position}");
            Assert.True(m.IsGrounded);
        }
        else
        {
            // The mover may ride slightly onto the toe but must gain no real ground or height.
            Assert.True(p.Z < 2.1f, $"z {p.Z}");
            Assert.True(p.Y < 0.35f, $"y {p.Y}");
        }
    }

    [Fact]
    public void Climbs_a_flight_of_stairs_at_level_speed_and_keeps_to_the_steps_coming_down()
    {
        using var f = new PhysicsFixture();
        f.Floor(length: 400);
        const int steps = 12;
        const float rise = 0.25f, tread = 0.5f, start = 3f;
        for (int i = 0; i < steps; i++)
        {
            // Each step a solid block from the floor, like the stairs segment builds them.
            float h = (i + 1) * rise;
            // Step i spans z from 3 + 0.5 i to 3.5 + 0.5 i and is 0.25 (i + 1) high, so the last
            // one ends at z = 9, 3 m up. The way down mirrors it from z = 11 to 17, lowest step
            // last.
            f.Box($"Up{i}", new Vector3(0, h / 2, start + tread * (i + 0.5f)), new Vector3(6, h, tread), "Stairs");
            f.Box($"Down{i}", new Vector3(0, h / 2, start + tread * (2 * steps + 4 - i - 0.5f)), new Vector3(6, h, tread), "Stairs");
        }
        // Fills the gap between the flights: centre z = 10 and 2 long, so from 9 to 11, level with
        // the top steps.
        f.Box("Landing", new Vector3(0, steps * rise / 2, start + tread * (steps + 2)), new Vector3(6, steps * rise, 4 * tread), "Stairs");
        var m = f.Walker(Vector3.Zero);

        int frames = 0;
        float vertical = 0;
        float top = steps * rise;
        float topZ = start + tread * steps;
        // The frame limit turns a mover that gets stuck into a failed assertion instead of an
        // endless loop. The extra 0.6 is more than radius plus skin, so the mover is fully on the
        // landing.
        while (m.Anchor.Position.Z < topZ + 0.6f && frames < 600)
        {
            f.Host.Step();
            float dt = f.Engine.Time.FrameTime;
            m.Move(new Vector3(0, vertical * dt, 5 * dt));
            // On the ground a small downward speed keeps pressing the mover onto the steps, so
            // each move can find the ground again; in the air gravity adds up.
            vertical = m.IsGrounded ? -0.5f : vertical - 9.81f * dt;
            frames++;
        }

        // A level walk of the same length at 5 m/s takes (topZ + 0.6) / 5 s.
        float ideal = (topZ + 0.6f) / 5f * 60f;
        Assert.True(frames < ideal * 1.1f, $"{frames} frames against {ideal:F0} on the level");
        Assert.Equal(top + Skin, m.Anchor.Position.Y, 2);

        // Down the far side: every step is at most the step offset, so the mover stays on the ground.
        int grounded = 0, total = 0;
        // Ends at z = 18, a metre beyond the foot of the last step.
        while (m.Anchor.Position.Z < start + tread * (2 * steps + 4) + 1 && total < 600)
        {
            f.Host.Step();
            float dt = f.Engine.Time.FrameTime;
            m.Move(new Vector3(0, vertical * dt, 5 * dt));
            vertical = m.IsGrounded ? -0.5f : vertical - 9.81f * dt;
            if (m.IsGrounded) grounded++;
            total++;
        }
        Assert.Equal(Skin, m.Anchor.Position.Y, 2);
        // Two frames off the ground are tolerated over the whole descent.
        Assert.True(grounded >= total - 2, $"grounded {grounded} of {total} frames");
    }

    [Fact]
    public void Stops_in_the_corner_of_two_walls_and_stays_put()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // The inner faces lie at x = 1 here and z = 3 for the north wall; less radius and skin the
        // mover should settle at 0.45 and 2.45.
        f.Box("East", new Vector3(1.5f, 1, 0), new Vector3(1, 2, 20));
        f.Box("North", new Vector3(0, 1, 3.5f), new Vector3(20, 2, 1));
        var m = f.Walker(Vector3.Zero);
        var diagonal = Vector3.Normalize(new Vector3(1, 0, 1)) * 5;

        f.Walk(m, diagonal, 90);
        var settled = m.Anchor.Position;
        float drift = 0;
        for (int i = 0; i < 30; i++)
        {
            f.Walk(m, diagonal, 1);
            // Keeps the largest distance over the 30 frames, so jitter that happens to return to
            // the start still counts.
            drift = MathF.Max(drift, Vector3.Distance(settled, m.Anchor.Position));
        }

        Assert.Equal(1f - 0.5f - Skin, settled.X, 3);
        Assert.Equal(3f - 0.5f - Skin, settled.Z, 3);
        Assert.Equal(Skin, settled.Y, 3);
        Assert.True(drift < 1e-4f, $"drift {drift}");
    }

    [Fact]
    public void Slides_along_a_wall_it_meets_at_an_angle()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Wall", new Vector3(1.5f, 1, 10), new Vector3(1, 2, 40));
        var m = f.Walker(Vector3.Zero);

        // The wall takes away the x part only: after one second z has still advanced by its full 4
        // m.
        f.Walk(m, new Vector3(3, 0, 4), 60);

        var p = m.Anchor.Position;
        Assert.Equal(1f - 0.5f - Skin, p.X, 3);
        Assert.Equal(4f, p.Z, 1);
    }

    [Fact]
    public void A_ceiling_stops_a_rising_mover_and_sets_the_above_flag()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Ceiling", new Vector3(0, 3, 0), new Vector3(20, 1, 20));
        var m = f.Walker(Vector3.Zero);

        var flags = m.Move(new Vector3(0, 2, 0.2f));

        Assert.True((flags & CollisionFlags.Above) != 0, flags.ToString());
        // The ceiling's underside is at 2.5. The head stops a skin below it, and the feet are 2
        // lower, at 0.45. The forward part of the move is kept.
        Assert.Equal(2.5f - Skin - 2f, m.Anchor.Position.Y, 3);
        Assert.Equal(0.2f, m.Anchor.Position.Z, 3);
        Assert.False(m.IsGrounded);
    }

    [Fact]
    public void At_30_metres_a_second_and_a_third_of_a_second_a_frame_a_thin_wall_still_stops_it()
    {
        // One frame covers 10 m and the wall is 0.2 thick, from z = 4.9 to 5.1. A check of the end
        // position alone would miss it, so the path has to be swept.
        using var f = new PhysicsFixture(frameStep: 1f / 3f);
        f.Floor();
        f.Box("Wall", new Vector3(0, 1, 5), new Vector3(20, 2, 0.2f));
        var m = f.Walker(Vector3.Zero);

        f.Walk(m, new Vector3(0, 0, 30), 4);

        Assert.Equal(4.9f - 0.5f - Skin, m.Anchor.Position.Z, 3);
    }

    [Fact]
    public void Each_move_notifies_once_per_collider_touched_with_the_move_direction_and_length()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var wall = f.Box("Wall", new Vector3(0, 1, 2.5f), new Vector3(20, 2, 1));
        var m = f.Walker(Vector3.Zero);
        // Sits on the mover's own object to receive its contact notifications.
        var recorder = m.Object.Add(new ContactRecorder());

        // Goes down as well as forward, so one move touches both the floor and the wall, whose
        // face is at z = 2.
        var move = new Vector3(0, -0.1f, 3);
        m.Move(move);

        Assert.Equal(2, recorder.Hits.Count);
        var wallHit = Assert.Single(recorder.Hits, h => h.Collider == wall);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, wallHit.Normal) < 1e-3f, wallHit.Normal.ToString());
        Assert.Equal(2f, wallHit.Point.Z, 3);
        // The length reported is that of the move asked for, about 3.002, not the shorter way to
        // the wall.
        Assert.Equal(move.Length(), wallHit.MoveLength, 4);
        Assert.True(Vector3.Distance(Vector3.Normalize(move), wallHit.MoveDirection) < 1e-5f);
        Assert.Single(recorder.Hits, h => h.Collider.Object.Name == "Floor");

        recorder.Hits.Clear();
        // Starts already resting against both colliders; lasting contact is reported again on each
        // move.
        m.Move(move);
        Assert.Equal(2, recorder.Hits.Count);
    }

    [Fact]
    public void A_falling_mover_is_not_grounded_until_it_lands()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var m = f.Walker(new Vector3(0, 3, 0));
        var flags = new List<CollisionFlags>();

        f.Walk(m, Vector3.Zero, 60, flags);

        // Gives -1 when the mover never lands, which fails the next assertion too.
        int landed = flags.FindIndex(fl => (fl & CollisionFlags.Below) != 0);
        Assert.True(landed > 20, $"landed after {landed} frames");
        Assert.All(flags.Take(landed), fl => Assert.Equal(CollisionFlags.None, fl));
        Assert.True(m.IsGrounded);
        Assert.Equal(Skin, m.Anchor.Position.Y, 3);
    }

    [Fact]
    public void A_disabled_mover_does_not_move_and_other_movers_walk_through_the_space_it_left()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var parked = f.Walker(new Vector3(0, 0, 2), "Parked");
        var m = f.Walker(Vector3.Zero);

        f.Walk(m, Walk5, 30);
        // Two radii and one skin between the centres: 2 - 1 - 0.05 = 0.95.
        Assert.Equal(2f - 1f - Skin, m.Anchor.Position.Z, 2); // capsule against capsule

        // Disabling also takes the parked capsule out of the other mover's way. A further 2.5 m
        // from 0.95 then brings that one to about 3.45.
        parked.Enabled = false;
        Assert.Equal(CollisionFlags.None, parked.Move(new Vector3(0, 0, 5)));
        Assert.Equal(2f, parked.Anchor.Position.Z, 3);
        f.Walk(m, Walk5, 30);
        Assert.True(m.Anchor.Position.Z > 3);
    }

    [Fact]
    public void Layers_set_not_to_collide_let_movers_through_each_other_but_keep_the_ground()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Walker(new Vector3(0, 0, 2), "Other");
        var m = f.Walker(Vector3.Zero);
        int racer = Platform.Scene.Layers.IndexOf("Racer");

        // Only the pair of this layer with itself is switched off, so the floor still carries the
        // mover. With the pair left on, it would stop at 0.95 instead of reaching 5.
        f.Physics.SetLayerCollision(racer, racer, false);
        f.Walk(m, Walk5, 60);

        Assert.False(f.Physics.LayersCollide(racer, racer));
        Assert.Equal(5f, m.Anchor.Position.Z, 2);
        Assert.Equal(Skin, m.Anchor.Position.Y, 3);
    }

    /// <summary>A slab tilted up toward +z whose top surface starts at floor level at <paramref name="toeZ"/>.</summary>
    private static void Ramp(PhysicsFixture f, float degrees, float toeZ)
    {
        float t = degrees * MathF.PI / 180;
        // Places the centre so that the top edge at the low end lands on y = 0, z = toeZ. That
        // edge is 0.5 up and 5 back in the slab's own axes; tilted, its offset is (0.5 cos t - 5
        // sin t) in y and (-0.5 sin t - 5 cos t) in z, and the centre is the toe minus that
        // offset.
        var center = new Vector3(0, 5 * MathF.Sin(t) - 0.5f * MathF.Cos(t), toeZ + 0.5f * MathF.Sin(t) + 5 * MathF.Cos(t));
        // The angle is negative because a positive turn about x would lower the +z end.
        f.Box("Ramp", center, new Vector3(20, 1, 10), "Ramp", Quaternion.CreateFromAxisAngle(Vector3.UnitX, -t));
    }
}
