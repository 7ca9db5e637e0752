/*
 * Checks how a particle emitter emits, ages, stops and is cloned, by stepping a headless host in
 * frames of 0.1 s. Make loads a scene with one emitter set up by the test, and the test then steps
 * the host and compares AliveCount and the particles with numbers worked out from rate, lifetime
 * and elapsed time. Changing the frame step would change most step counts here.
 */
using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Tests.Graphics;

public class ParticleEmitterTests
{
    /// <summary>
    /// The setup runs inside the scene callback, before the emitter comes to life, so the first
    /// burst already uses its settings. The caller owns the returned host and disposes it.
    /// </summary>
    private static (HeadlessHost Host, ParticleEmitter Emitter) Make(Action<ParticleEmitter> setup)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { FrameStep = 0.1f });
        host.RegisterScene(0, "Test", scene =>
        {
            var o = scene.CreateObject("Effect");
            o.Anchor.LocalPosition = new Vector3(0, 10, 0);
            setup(o.Add<ParticleEmitter>());
        });
        host.Load(0);
        return (host, host.Find("Effect")!.Get<ParticleEmitter>()!);
    }

    [Fact]
    public void A_burst_lives_its_lifetime_under_gravity_and_then_is_gone()
    {
        var (host, e) = Make(p =>
        {
            p.Burst = 10;
            p.EmissionRate = 0;
            p.LifetimeMin = p.LifetimeMax = 1f;
            p.SpeedMin = p.SpeedMax = 0f;
            p.Gravity = new Vector3(0, -10, 0);
            p.StartSize = 1f;
            p.EndSize = 0f;
        });
        using (host)
        {
            Assert.Equal(10, e.AliveCount); // played when it came to life
            host.Step(5);
            Assert.Equal(10, e.AliveCount);
            var p = e.Particles[0];
            Assert.True(p.Position.Y < 10f);
            // Five steps are 0.5 s of a 1 s life, halfway from size 1 to size 0.
            Assert.Equal(0.5f, p.Size, 3);
            Assert.Equal(0.5f, p.LifeFraction, 3);
            // Makes 1.1 s in all, a whole frame past the lifetime, so rounding in the summed steps
            // cannot decide the result.
            host.Step(6);
            Assert.Equal(0, e.AliveCount);
        }
    }

    [Fact]
    public void A_stream_emits_at_its_rate_and_a_full_pool_drops_the_rest()
    {
        var (host, e) = Make(p =>
        {
            p.EmissionRate = 50;
            // Far longer than the test runs, so no particle dies and the count depends on emission
            // alone.
            p.LifetimeMin = p.LifetimeMax = 100f;
            p.Capacity = 30;
        });
        using (host)
        {
            host.Step(2);   // 0.2 s at 50 per second
            Assert.Equal(10, e.AliveCount);
            // Twelve steps would emit 60, but the pool holds 30; the explicit Emit below cannot
            // exceed that either.
            host.Step(10);
            Assert.Equal(30, e.AliveCount);
            e.Emit(5);
            Assert.Equal(30, e.AliveCount);
        }
    }

    [Fact]
    public void Stop_ends_the_stream_hiding_clears_and_showing_plays_again()
    {
        var (host, e) = Make(p =>
        {
            p.EmissionRate = 20;
            p.LifetimeMin = p.LifetimeMax = 100f;
        });
        using (host)
        {
            host.Step(5);
            int alive = e.AliveCount;
            e.Stop();
            Assert.False(e.IsPlaying);
            host.Step(5);
            Assert.Equal(alive, e.AliveCount);

            // Stop left the living particles alone, whereas deactivating the object removes them
            // and takes the emitter off the world's list. Activating it plays again even though it
            // had been stopped.
            e.Object.SetActive(false);
            Assert.Equal(0, e.AliveCount);
            Assert.DoesNotContain(e, host.Engine.Graphics.Emitters);
            e.Object.SetActive(true);
            Assert.True(e.IsPlaying);
            Assert.Contains(e, host.Engine.Graphics.Emitters);
        }
    }

    [Fact]
    public void Particles_stand_still_at_time_scale_zero_and_a_duration_ends_the_stream()
    {
        var (host, e) = Make(p =>
        {
            p.EmissionRate = 10;
            p.Duration = 1f;
            p.LifetimeMin = p.LifetimeMax = 100f;
            p.SpeedMin = p.SpeedMax = 1f;
        });
        using (host)
        {
            host.Step(3);
            var before = e.Particles[0].Position;
            // Frames still run at scale zero, but no scaled time passes, so the position must stay
            // exactly equal.
            host.Engine.Time.TimeScale = 0f;
            host.Step(3);
            Assert.Equal(before, e.Particles[0].Position);
            host.Engine.Time.TimeScale = 1f;
            host.Step(20);
            Assert.False(e.IsPlaying);
            // One second at 10 per second gives about 10; one either way allows for the frame in
            // which the duration ends.
            Assert.InRange(e.AliveCount, 9, 11);
        }
    }

    [Fact]
    public void Emission_leaves_within_the_spread_cone_around_the_emitters_direction()
    {
        var (host, e) = Make(p =>
        {
            p.Burst = 200;
            p.EmissionRate = 0;
            p.SpreadDegrees = 20;
            p.Direction = Vector3.UnitX;
            p.Palette = new[] { Color4.Red, Color4.Blue };
        });
        using (host)
        {
            // A larger cosine is a smaller angle, so a direction within 20 degrees has at least
            // this dot product with the axis. The small allowance is for rounding.
            float cosLimit = MathF.Cos(20f * MathF.PI / 180f) - 1e-4f;
            foreach (var p in e.Particles)
            {
                Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX) >= cosLimit);
                Assert.True(p.BaseColor == Color4.Red || p.BaseColor == Color4.Blue);
            }
        }
    }

    [Fact]
    public void A_clone_of_a_template_gets_its_own_pool()
    {
        var (host, e) = Make(p => p.Burst = 5);
        using (host)
        {
            // Stands outside the scene, so it never plays and its own count stays 0 while its
            // clones burst.
            var template = new SceneObject("Template");
            var t = template.Add<ParticleEmitter>();
            t.Burst = 3;
            t.EmissionRate = 0;
            var a = host.Engine.Clone(template, Vector3.Zero).Get<ParticleEmitter>()!;
            var b = host.Engine.Clone(template, Vector3.One).Get<ParticleEmitter>()!;
            a.Emit(2);
            // The burst of 3 plus 2 emitted by hand; the other clone keeps its 3, which a shared
            // pool would not allow.
            Assert.Equal(5, a.AliveCount);
            Assert.Equal(3, b.AliveCount);
            Assert.Equal(0, t.AliveCount);
        }
    }
}
