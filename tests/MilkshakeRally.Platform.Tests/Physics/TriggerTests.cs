/*
 * Drives walkers, vehicles and loose crates through trigger boxes and checks how often each entry
 * is reported. A test builds a PhysicsFixture, places a floor and a box made with trigger: true,
 * and adds a ContactRecorder to the moving object before the first frame, so the first contact is
 * recorded. It then moves the object or steps the host and compares the recorder's Entries with
 * the expected list. An entry counts once per stay, so tests that expect a second one first end
 * the overlap and let frames run before it starts again.
 */
using System.Numerics;
using MilkshakeRally.Platform.Physics;

namespace MilkshakeRally.Platform.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void A_hundred_frames_inside_a_trigger_give_one_entry_and_out_and_in_again_gives_a_second()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var zone = f.Box("Pickup", new Vector3(0, 1, 3), new Vector3(4, 2, 2), trigger: true);
        var m = f.Walker(Vector3.Zero);
        var rec = m.Object.Add(new ContactRecorder());

        m.Move(new Vector3(0, 0, 3));
        // The zone reaches from z 2 to z 4, and 100 slow frames from z 3 stay well inside it, so a
        // second entry here would mean the stay was reported anew.
        f.Walk(m, new Vector3(0, 0, 0.1f), 100);
        Assert.Equal([zone], rec.Entries);

        m.Move(new Vector3(0, 0, 5));
        // Frames must run while the racer is beyond z 4, because the physics has to see it outside
        // before the way back can count as a new entry.
        f.Host.Step(3);
        m.Move(new Vector3(0, 0, -5));
        f.Host.Step(3);
        Assert.Equal([zone, zone], rec.Entries);
    }

    [Fact]
    public void The_entry_reaches_every_component_of_the_racer_and_the_trigger_never_blocks()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var finish = f.Box("Finish", new Vector3(0, 1, 3), new Vector3(10, 2, 0.5f), trigger: true);
        finish.Object.Tag = "finish";
        var m = f.Walker(Vector3.Zero);
        var first = m.Object.Add(new ContactRecorder());
        var second = m.Object.Add(new ContactRecorder());

        f.Walk(m, new Vector3(0, 0, 5), 60);

        // One second at 5 m/s ends at z 5 only if nothing held the racer up at the finish at z 3.
        Assert.Equal(5f, m.Anchor.Position.Z, 2);
        Assert.Equal("finish", Assert.Single(first.Entries).Object.Tag);
        Assert.Single(second.Entries);
        Assert.DoesNotContain(first.Hits, h => h.Collider == finish);
    }

    [Fact]
    public void A_mover_at_60_metres_a_second_and_a_third_of_a_second_a_frame_does_not_skip_a_thin_trigger()
    {
        using var f = new PhysicsFixture(frameStep: 1f / 3f);
        f.Floor(length: 400);
        f.Box("Finish", new Vector3(0, 1, 10), new Vector3(10, 2, 0.05f), trigger: true);
        var m = f.Walker(Vector3.Zero);
        var rec = m.Object.Add(new ContactRecorder());

        // One frame covers 60 × 1/3 = 20 m, so the first goes from z 0 to z 20 and no frame ends
        // within the 0.05 m trigger at z 10. Checking end positions alone would miss it.
        f.Walk(m, new Vector3(0, 0, 60), 3);

        Assert.True(m.Anchor.Position.Z > 50);
        Assert.Single(rec.Entries);
    }

    [Fact]
    public void A_vehicle_at_60_metres_a_second_and_a_third_of_a_second_a_frame_does_not_skip_a_thin_trigger()
    {
        using var f = new PhysicsFixture(frameStep: 1f / 3f);
        f.Floor(length: 400);
        f.Box("Finish", new Vector3(0, 1, 10), new Vector3(10, 2, 0.05f), trigger: true);
        var racer = RigidBodyTests.Racer(f, Vector3.Zero, vehicle: true);
        var rec = racer.Object.Add(new ContactRecorder());
        // The velocity is set once and no mover drives the vehicle, so this covers the simulated
        // body's own path through the trigger. Three frames make about 60 m, and the check for
        // more than 50 leaves some slack.
        racer.Velocity = new Vector3(0, 0, 60);

        f.Host.Step(3);

        Assert.True(racer.Anchor.Position.Z > 50);
        Assert.Single(rec.Entries);
    }

    [Fact]
    public void Switching_motion_mode_inside_a_trigger_does_not_enter_it_again()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Zone", new Vector3(0, 1, 0), new Vector3(10, 4, 10), trigger: true);
        var racer = RigidBodyTests.Racer(f, Vector3.Zero, vehicle: false);
        var mover = racer.Object.Get<CharacterMover>()!;
        var rec = racer.Object.Add(new ContactRecorder());
        // The one expected entry has to happen here, before the mode changes, or the later steps
        // would prove nothing.
        f.Host.Step(5);

        // No frame runs between these three settings, so the racer is never stepped half switched.
        // The way back below is grouped in the same way.
        mover.Enabled = false;
        racer.UseGravity = true;
        racer.IsKinematic = false;
        f.Host.Step(5);
        racer.UseGravity = false;
        mover.Enabled = true;
        racer.IsKinematic = true;
        f.Host.Step(5);

        Assert.Single(rec.Entries);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_is_not_entered_again_on_waking_but_is_after_leaving_it()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(10, 4, 10), trigger: true);
        var crate = f.Box("Crate", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var body = crate.Object.Add(new RigidBody { CanSleep = true, Friction = 0.5f });
        var rec = crate.Object.Add(new ContactRecorder());
        f.Host.RunSeconds(3);
        // Guards the premise: if the crate were still awake, the impulse below would not test
        // waking.
        Assert.True(body.IsSleeping);

        body.AddImpulse(new Vector3(0, 2, 0));
        f.Host.RunSeconds(3);
        Assert.True(body.IsSleeping);
        Assert.Equal([zone], rec.Entries);

        // Carried out while kinematic, let fall there, then carried to the zone's edge and pushed back in.
        body.IsKinematic = true;
        crate.Anchor.Position = new Vector3(0, 1, 30);
        f.Host.Step(3);
        body.IsKinematic = false;
        f.Host.Step(3);
        body.IsKinematic = true;
        // The crate's near face is at z 5.75 and the zone ends at z 5, so it waits 0.75 m outside
        // and must not be entered yet.
        crate.Anchor.Position = new Vector3(0, 0.5f, 6);
        f.Host.Step(3);
        body.IsKinematic = false;
        f.Host.Step(3);
        Assert.Equal([zone], rec.Entries);
        // At 4 m/s the 0.75 m gap closes in about 0.2 s, well within the 30 frames even with
        // friction.
        body.Velocity = new Vector3(0, 0, -4);
        f.Host.Step(30);
        Assert.Equal([zone, zone], rec.Entries);
    }

    [Fact]
    public void A_trigger_enabled_again_around_a_racer_is_entered_again()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(10, 4, 10), trigger: true);
        var m = f.Walker(Vector3.Zero);
        var rec = m.Object.Add(new ContactRecorder());
        f.Host.Step(3);

        zone.Enabled = false;
        // These frames let the physics notice that the zone is gone. The racer stands still
        // throughout, so the second entry comes from the trigger alone.
        f.Host.Step(3);
        zone.Enabled = true;
        f.Host.Step(3);

        Assert.Equal(2, rec.Entries.Count);
    }
}
