/*
 * Runs rigid bodies through a headless host and checks where they end up, how fast they move and
 * whether they touch ground or sleep. Each test builds its own fixture, places shapes and bodies,
 * sets velocity, impulse or mode, steps frames, then compares the anchor with a place worked out
 * from the shapes' sizes. Racer builds an object that either its mover or its body moves, and
 * VelocityDriver sets a body's velocity again every frame. Several checks read the body before any
 * step, because those changes must show at once.
 */
using System.Numerics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Tests.Physics;

public sealed class RigidBodyTests
{
    [Fact]
    public void A_box_falls_and_comes_to_rest_on_the_ground()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var body = f.Body("Crate", new Vector3(0, 5, 0), Vector3.One);

        // The crate's underside starts 4.5 above the floor and needs about 0.96 s to land. At 0.5
        // s it is still in the air, at roughly -4.9.
        f.Host.RunSeconds(0.5f);
        Assert.True(body.Velocity.Y < -3, $"falling at {body.Velocity.Y}");
        Assert.False(body.IsTouchingGround);
        f.Host.RunSeconds(2.5f);

        // A box is anchored at its centre, so a unit cube rests at half its size above the floor's
        // top at 0.
        Assert.Equal(0.5f, body.Anchor.Position.Y, 3);
        Assert.True(body.Velocity.Length() < 1e-3f, body.Velocity.ToString());
        Assert.True(body.IsTouchingGround);
        Assert.Equal(Quaternion.Identity, body.Anchor.Rotation);
    }

    [Fact]
    public void A_racer_in_vehicle_mode_rests_on_its_mover_capsule()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // The object has no collider of its own and its mover is disabled, yet the body must still
        // take its shape from that mover's capsule. The anchor is at the feet, so it rests at y =
        // 0 and not at half a height.
        var racer = Racer(f, new Vector3(0, 3, 0), vehicle: true);

        f.Host.RunSeconds(2);

        Assert.Equal(0f, racer.Anchor.Position.Y, 3);
        Assert.True(racer.IsTouchingGround);
    }

    /// <summary>
    /// Each row is mass, impulse, expected velocity: mass 0.5 with impulse (3, -1, 0) gives (6, -2,
    /// 0). No frame is stepped, so gravity cannot blur the result.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 10f, 0f, 0f, 10f)]
    [InlineData(2f, 0f, 0f, 10f, 0f, 0f, 5f)]
    [InlineData(0.5f, 3f, -1f, 0f, 6f, -2f, 0f)]
    public void An_impulse_changes_the_velocity_by_impulse_over_mass_at_once(float mass, float ix, float iy, float iz, float vx, float vy, float vz)
    {
        using var f = new PhysicsFixture();
        var body = f.Body("Piece", new Vector3(0, 10, 0), Vector3.One);
        body.Mass = mass;
        body.Mass = -3; // ignored
        body.Velocity = Vector3.Zero;

        body.AddImpulse(new Vector3(ix, iy, iz));

        Assert.Equal(new Vector3(vx, vy, vz), body.Velocity);
        Assert.Equal(mass, body.Mass);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_impulses_and_velocity_and_follows_its_anchor()
    {
        using var f = new PhysicsFixture();
        var body = f.Body("Platform", new Vector3(0, 5, 0), Vector3.One);
        body.IsKinematic = true;

        // Both calls must be dropped, not stored: velocity still reads zero after a second of
        // frames, and nothing is released when the body turns dynamic.
        body.AddImpulse(new Vector3(0, 0, 50));
        body.Velocity = new Vector3(1, 2, 3);
        f.Host.Step(60);

        Assert.Equal(new Vector3(0, 5, 0), body.Anchor.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        // Made dynamic again, it starts at rest from wherever its anchor was put.
        body.Anchor.Position = new Vector3(2, 3, 1);
        body.IsKinematic = false;
        Assert.Equal(Vector3.Zero, body.Velocity);
        f.Host.Step();
        float dt = f.Engine.Time.FrameTime;
        // The step adds gravity to the velocity first and then moves by the new velocity, so the
        // first frame already drops 9.81 × dt², about 0.0027 at 60 frames a second. Moving first
        // would leave y at 3 and fail at four decimals.
        Assert.Equal(3f - 9.81f * dt * dt, body.Anchor.Position.Y, 4);
        Assert.Equal(2f, body.Anchor.Position.X);
    }

    [Fact]
    public void A_dynamic_body_lands_on_a_kinematic_platform()
    {
        using var f = new PhysicsFixture();
        var platform = f.Body("Platform", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        platform.IsKinematic = true;
        var crate = f.Body("Crate", new Vector3(0, 3, 0), Vector3.One);

        f.Host.RunSeconds(2);

        // The platform's top is at 0.5 and the crate's half height is 0.5, so its centre rests at
        // 1. The platform must not be pushed down by the landing.
        Assert.Equal(1f, crate.Anchor.Position.Y, 3);
        Assert.Equal(Vector3.Zero, platform.Anchor.Position);
    }

    [Fact]
    public void A_body_driven_into_a_wall_at_an_angle_slides_along_it()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Wall", new Vector3(1.5f, 1, 10), new Vector3(1, 2, 40));
        var body = f.Body("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        body.Object.Add(new VelocityDriver { Body = body, Velocity = new Vector3(3, 0, 4) });

        f.Host.Step(61); // the driver's first velocity moves the body from the second frame's step on

        // The wall's near face is at x = 1, so the half-unit crate stops at 0.5. Only the part of
        // the velocity into the wall is lost: 60 moving frames at 4 units a second still give z =
        // 4.
        Assert.Equal(0.5f, body.Anchor.Position.X, 3);
        Assert.Equal(4f, body.Anchor.Position.Z, 2);
    }

    [Fact]
    public void A_vehicle_pitches_up_a_ramp_and_levels_out_after_it()
    {
        using var f = new PhysicsFixture();
        f.Floor(length: 400);
        const float degrees = 15, length = 10, toe = 5;
        float t = degrees * MathF.PI / 180;
        // Places the box by its top face: from the toe at y = 0, z = 5, go half the length up the
        // slope, then half the thickness back along the face's normal. The top edge then meets the
        // deck at y = 2.59, z = 14.66, with no step between them.
        f.Box("Ramp", new Vector3(0, length / 2 * MathF.Sin(t) - 0.5f * MathF.Cos(t), toe + 0.5f * MathF.Sin(t) + length / 2 * MathF.Cos(t)),
            new Vector3(20, 1, length), "Ramp", Quaternion.CreateFromAxisAngle(Vector3.UnitX, -t));
        float top = length * MathF.Sin(t), topZ = toe + length * MathF.Cos(t);
        f.Box("Deck", new Vector3(0, top - 0.5f, topZ + 30), new Vector3(20, 1, 60));
        var racer = Racer(f, Vector3.Zero, vehicle: true);
        // Keeping the vertical part lets gravity and the climb act, while the forward speed is
        // held at 8.
        racer.Object.Add(new VelocityDriver { Body = racer, Velocity = new Vector3(0, 0, 8), KeepVertical = true });

        float onRamp = float.NaN;
        var seen = new List<float>();
        // Reaching z = 29.7 at 8 units a second takes about 225 frames. The limit of 600 only ends
        // the loop if the racer gets stuck, which the position check then reports.
        for (int i = 0; i < 600 && racer.Anchor.Position.Z < topZ + 15; i++)
        {
            f.Host.Step();
            float z = racer.Anchor.Position.Z;
            // Samples the pitch once, well past the toe and before the crest, so the turn onto the
            // ramp has time to settle. Forward.Y is the sine of the pitch, about 0.259 at 15
            // degrees.
            if (z > toe + 5 && z < topZ - 1 && float.IsNaN(onRamp)) onRamp = racer.Anchor.Forward.Y;
            seen.Add(racer.Anchor.Forward.Y);
        }

        Assert.Equal(MathF.Sin(t), onRamp, 2);
        Assert.True(racer.Anchor.Position.Z >= topZ + 15, $"stopped at z {racer.Anchor.Position.Z}");
        Assert.Equal(top, racer.Anchor.Position.Y, 2);
        Assert.Equal(0f, racer.Anchor.Forward.Y, 2);
        // Only pitch changes: no heading or roll.
        Assert.Equal(0f, racer.Anchor.Forward.X, 4);
        Assert.Equal(0f, racer.Anchor.Right.Y, 4);
        Assert.True(seen.Max() < MathF.Sin(t) + 0.05f, $"overshot to {seen.Max()}");
    }

    /// <summary>
    /// At 60 units a second a third of a second covers 20 units, 200 times the wall's thickness.
    /// Testing only the end positions would miss the wall, so the path between them has to be
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_60_metres_a_second_and_a_third_of_a_second_a_frame_a_body_does_not_pass_a_thin_wall(bool racerShape)
    {
        using var f = new PhysicsFixture(frameStep: 1f / 3f);
        f.Floor();
        f.Box("Wall", new Vector3(0, 1, 10), new Vector3(20, 2, 0.1f));
        RigidBody body = racerShape ? Racer(f, Vector3.Zero, vehicle: true) : f.Body("Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        body.Velocity = new Vector3(0, 0, 60);

        f.Host.Step(3);

        // Half the body's depth along z: the capsule's radius or half the crate. It stops that far
        // before the wall's near face at 9.95, so at 9.45 or 9.7.
        float half = racerShape ? 0.5f : 0.25f;
        Assert.Equal(9.95f - half, body.Anchor.Position.Z, 2);
        Assert.Equal(0f, body.Velocity.Z, 3);
    }

    [Fact]
    public void A_body_falling_at_60_metres_a_second_stops_on_a_thin_floor()
    {
        using var f = new PhysicsFixture(frameStep: 1f / 3f);
        f.Box("Sheet", new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20));
        var body = f.Body("Crate", new Vector3(0, 15, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // One frame at this speed covers 20 units, more than the 14.75 between the crate's
        // underside and the sheet, which is only 0.1 thick.
        body.Velocity = new Vector3(0, -60, 0);

        f.Host.Step(3);

        Assert.Equal(0.25f, body.Anchor.Position.Y, 3);
    }

    [Fact]
    public void Switching_a_racer_between_mover_and_vehicle_modes_leaves_no_velocity_behind()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var body = Racer(f, Vector3.Zero, vehicle: false);
        var mover = body.Object.Get<CharacterMover>()!;

        // Into vehicle mode, lifted half a unit: it drops back onto the ground.
        mover.Enabled = false;
        // The mover is switched off before the body turns dynamic, so the two do not both drive
        // the anchor. Velocity is set last, since a kinematic body ignores it.
        body.UseGravity = true;
        body.IsKinematic = false;
        body.Anchor.Position += new Vector3(0, 0.5f, 0);
        body.Velocity = new Vector3(0, 0, 8);
        f.Host.RunSeconds(1);
        Assert.Equal(0f, body.Anchor.Position.Y, 3);
        // One second at 8 units a second gives z = 8, so landing must not take away forward speed.
        Assert.Equal(8f, body.Anchor.Position.Z, 1);

        // Back to mover mode: the body no longer moves it, the mover does.
        body.UseGravity = false;
        mover.Enabled = true;
        // The body is still moving at 8 here. Turning kinematic has to drop that speed, or the 30
        // frames below would carry it on.
        body.IsKinematic = true;
        var at = body.Anchor.Position;
        f.Host.Step(30);
        Assert.Equal(at, body.Anchor.Position);
        mover.Move(new Vector3(0, -0.01f, 0.5f));
        Assert.Equal(at.Z + 0.5f, body.Anchor.Position.Z, 3);

        // And into vehicle mode again: at rest where it stands.
        mover.Enabled = false;
        body.IsKinematic = false;
        // Read before any step: neither the earlier 8 nor the mover's last move may come back as
        // velocity.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void A_broken_piece_made_dynamic_and_a_trigger_flies_rests_on_the_ground_and_no_longer_blocks()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var stone = f.Scene.CreateObject("Stone");
        stone.Anchor.Position = new Vector3(0, 0, 3);
        var piece = stone.CreateChild("Piece");
        piece.Anchor.LocalPosition = new Vector3(0, 0.25f, 0);
        var shape = piece.Add(new MeshCollider(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f)));
        var body = piece.Add(new RigidBody { IsKinematic = true });
        var walker = f.Walker(Vector3.Zero);
        f.Walk(walker, new Vector3(0, 0, 5), 30);
        // The walker could cover 2.5 units but stops at 2.2: the piece's near face is at 2.75, and
        // the mover's radius and skin take another 0.55.
        Assert.Equal(3f - 0.25f - 0.5f - 0.05f, walker.Anchor.Position.Z, 2);

        // The order matters: a kinematic body ignores impulses, so the piece must be dynamic
        // before the push. As a trigger it stops blocking the walker, yet the body still lands on
        // the floor.
        body.IsKinematic = false;
        shape.IsTrigger = true;
        body.AddImpulse(new Vector3(0, 20, 0));
        Assert.Equal(20f, body.Velocity.Y);
        f.Host.RunSeconds(0.4f);
        // In flight the step keeps the piece's collider shape itself; it must agree with one built from the anchors.
        AssertShapeCurrent(shape);
        // Launched at 20, the piece is back down after about 4.1 s, so 6 s in all leaves time to
        // come to rest.
        f.Host.RunSeconds(5.6f);
        AssertShapeCurrent(shape);

        Assert.Equal(0.25f, piece.Anchor.Position.Y, 3);
        Assert.Equal(3f, piece.Anchor.Position.Z, 3);
        f.Walk(walker, new Vector3(0, 0, 5), 30);
        Assert.True(walker.Anchor.Position.Z > 4, $"blocked at {walker.Anchor.Position.Z}");
    }

    /// <summary>
    /// Compares the shape a collider holds with one built afresh. If they drift apart, queries meet
    /// the collider somewhere other than where its anchor shows it.
    /// </summary>
    private static void AssertShapeCurrent(Collider c)
    {
        var kept = c.Shape;
        var built = c.BuildShape();
        Assert.True(Vector3.Distance(kept.Center, built.Center) < 1e-4f, $"kept {kept.Center}, built {built.Center}");
        Assert.True(Vector3.Distance(kept.Min, built.Min) < 1e-4f && Vector3.Distance(kept.Max, built.Max) < 1e-4f,
            $"kept {kept.Min}–{kept.Max}, built {built.Min}–{built.Max}");
    }

    [Fact]
    public void A_clone_of_a_live_racer_gets_its_own_registrations()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var racer = Racer(f, Vector3.Zero, vehicle: true);
        racer.Object.Add(new BoxCollider { Center = new Vector3(0, 1, 0) });
        // Counted after the box is added, so the original is complete and any increase comes from
        // the clone alone.
        int colliders = f.Physics.ColliderCount, bodies = f.Physics.BodyCount;

        var copy = f.Engine.Clone(racer.Object, new Vector3(0, 2, 10));
        f.Host.RunSeconds(1);

        Assert.Equal(colliders + 1, f.Physics.ColliderCount); // the copy's box; its mover is disabled like the original's
        Assert.Equal(bodies + 1, f.Physics.BodyCount);
        // The copy starts 2 units up and must fall by itself, while the original stays at z = 0. A
        // body still tied to the first racer's anchor would fail one of these.
        Assert.Equal(0f, copy.Anchor.Position.Y, 3);
        Assert.Equal(10f, copy.Anchor.Position.Z, 3);
        Assert.Equal(0f, racer.Anchor.Position.Z, 3);
    }

    [Fact]
    public void A_body_that_can_sleep_sleeps_once_it_rests_stays_hittable_and_wakes_on_an_impulse()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var sleeper = f.Body("Piece", new Vector3(0, 3, 0), Vector3.One);
        sleeper.CanSleep = true;
        sleeper.Friction = 0.5f; // so a push comes to a stop
        var awake = f.Body("Crate", new Vector3(3, 3, 0), Vector3.One);

        f.Host.RunSeconds(0.3f);
        Assert.False(sleeper.IsSleeping); // still falling
        f.Host.RunSeconds(2.5f);

        Assert.True(sleeper.IsSleeping);
        // The crate rests just as long but never had CanSleep set, so resting alone does not put a
        // body to sleep.
        Assert.False(awake.IsSleeping);
        Assert.Equal(0.5f, sleeper.Anchor.Position.Y, 3);
        Assert.True(sleeper.IsTouchingGround);
        // Asleep it is filed like a still collider and rays still find it.
        Assert.True(f.Physics.RayCast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, LayerMask.Everything, out var hit));
        Assert.Same(sleeper.Object, hit.Collider!.Object);

        sleeper.AddImpulse(new Vector3(0, 0, 5));
        // The impulse wakes the body at once, before the next step, so that step already moves it.
        Assert.False(sleeper.IsSleeping);
        f.Host.Step(10);
        Assert.True(sleeper.Anchor.Position.Z > 0.3f, sleeper.Anchor.Position.ToString());

        f.Host.RunSeconds(3);
        Assert.True(sleeper.IsSleeping);
        // Clearing CanSleep has to wake a sleeping body straight away, otherwise it would stay
        // asleep with the option off.
        sleeper.CanSleep = false;
        Assert.False(sleeper.IsSleeping);
        sleeper.CanSleep = true;
        sleeper.IsKinematic = true;
        Assert.False(sleeper.IsSleeping);
    }

    /// <summary>A racer-like object: a character mover and a rigid body, in one of the two motion modes.</summary>
    internal static RigidBody Racer(PhysicsFixture f, Vector3 feet, bool vehicle)
    {
        var o = f.Scene.CreateObject("Racer");
        o.Layer = Layers.IndexOf("Racer");
        o.Anchor.Position = feet;
        var mover = o.Add(new CharacterMover());
        var body = o.Add(new RigidBody { IsKinematic = !vehicle, UseGravity = vehicle });
        // The mover is enabled exactly when the body is kinematic, so only one of them moves the
        // object. Tests that switch modes must change both.
        mover.Enabled = !vehicle;
        return body;
    }

    /// <summary>Sets a body's velocity every frame, keeping its vertical part if asked (as the vehicle shapes do).</summary>
    internal sealed class VelocityDriver : Component
    {
        /// <summary>
        /// Must be set before the first frame, as OnFrame uses it without a null check.
        /// </summary>
        public RigidBody Body = null!;
        public Vector3 Velocity;
        public bool KeepVertical;

        /// <summary>
        /// Overwrites whatever collisions did to the velocity in the last step. Without
        /// KeepVertical that includes the fall speed gained from gravity.
        /// </summary>
        protected internal override void OnFrame() =>
            Body.Velocity = KeepVertical ? new Vector3(Velocity.X, Body.Velocity.Y, Velocity.Z) : Velocity;
    }
}
