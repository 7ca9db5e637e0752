using System.Numerics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Tests.Physics;

/// <summary>A live, empty scene on a headless host, with helpers that place colliders, walkers and bodies.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture(float frameStep = 1f / 60f)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { FrameStep = frameStep });
        Host.RegisterScene(0, "Physics", static _ => { });
        Scene = Host.Load(0);
    }

    public HeadlessHost Host { get; }
    public Platform.Scene.Scene Scene { get; }
    public Engine Engine => Host.Engine;
    public PhysicsWorld Physics => Engine.Physics;

    public BoxCollider Box(string name, Vector3 center, Vector3 size, string layer = "Default",
        Quaternion? rotation = null, bool trigger = false)
    {
        var o = Scene.CreateObject(name);
        o.Layer = Layers.IndexOf(layer);
        o.Anchor.Position = center;
        if (rotation is { } r) o.Anchor.Rotation = r;
        var box = o.Add(new BoxCollider { Size = size, IsTrigger = trigger });
        return box;
    }

    /// <summary>A flat floor whose top is at y = <paramref name="top"/>.</summary>
    public BoxCollider Floor(float top = 0f, float length = 200f, float zStart = -20f, string layer = "Road") =>
        Box("Floor", new Vector3(0, top - 0.5f, zStart + length / 2), new Vector3(20, 1, length), layer);

    /// <summary>An object with a character mover standing at <paramref name="feet"/> (the capsule's bottom a skin above it).</summary>
    public CharacterMover Walker(Vector3 feet, string name = "Walker")
    {
        var o = Scene.CreateObject(name);
        o.Layer = Layers.IndexOf("Racer");
        var mover = o.Add(new CharacterMover());
        o.Anchor.Position = feet + new Vector3(0, mover.SkinWidth, 0);
        return mover;
    }

    public RigidBody Body(string name, Vector3 position, Vector3? boxSize = null)
    {
        var o = Scene.CreateObject(name);
        o.Anchor.Position = position;
        if (boxSize is { } size) o.Add(new BoxCollider { Size = size });
        return o.Add(new RigidBody());
    }

    /// <summary>Moves the walker every frame by velocity × frame time, with a racer's gravity rule, for <paramref name="frames"/> frames.</summary>
    public void Walk(CharacterMover mover, Vector3 velocity, int frames, List<CollisionFlags>? flags = null)
    {
        float vertical = 0;
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            float dt = Engine.Time.FrameTime;
            var f = mover.Move(new Vector3(velocity.X * dt, (velocity.Y + vertical) * dt, velocity.Z * dt));
            flags?.Add(f);
            vertical = mover.IsGrounded ? -0.5f : vertical - 9.81f * dt;
        }
    }

    public void Dispose() => Host.Dispose();
}
