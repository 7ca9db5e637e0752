using System.Numerics;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Track;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Benchmarks;

/// <summary>
/// A straight track of 10 m segments with ten colliders each (floor, two walls, three steps, a ramp, a stone,
/// a pick-up trigger, a pole), so the number of colliders per metre is the same on any length of track.
/// Lanes: a walker at x = -2 climbs the steps, a vehicle at x = 2 rides the ramp.
/// </summary>
internal sealed class PhysicsBenchTrack : IDisposable
{
    public const float SegmentLength = 10f;
    public const int CollidersPerSegment = 10;

    public PhysicsBenchTrack(int colliders)
    {
        GameLayers.Register();
        Host = new HeadlessHost();
        Host.RegisterScene(0, "Bench", static _ => { });
        Scene = Host.Load(0);
        Segments = Math.Max(1, colliders / CollidersPerSegment);
        for (int i = 0; i < Segments; i++) AddSegment(i * SegmentLength);
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public int Segments { get; }
    public float Length => Segments * SegmentLength;
    public PhysicsWorld Physics => Host.Engine.Physics;

    private void AddSegment(float z0)
    {
        Box(new Vector3(0, -0.5f, z0 + 5), new Vector3(8, 1, 10), "Road");
        Box(new Vector3(-4.5f, 1, z0 + 5), new Vector3(1, 2, 10), "Blocker");
        Box(new Vector3(4.5f, 1, z0 + 5), new Vector3(1, 2, 10), "Blocker");
        Box(new Vector3(-2, 0.125f, z0 + 2.25f), new Vector3(4, 0.25f, 0.5f), "Stairs");
        Box(new Vector3(-2, 0.25f, z0 + 2.75f), new Vector3(4, 0.5f, 0.5f), "Stairs");
        Box(new Vector3(-2, 0.125f, z0 + 3.25f), new Vector3(4, 0.25f, 0.5f), "Stairs");
        Box(new Vector3(2, 0.15f, z0 + 6), new Vector3(3, 0.2f, 3), "Ramp", Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * MathF.PI / 180));
        var stone = Scene.CreateObject("Stone");
        stone.Layer = GameLayers.Stone;
        stone.Anchor.Position = new Vector3(3.5f, 0.25f, z0 + 8.5f);
        stone.Add(new MeshCollider(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f)));
        Box(new Vector3(0, 1, z0 + 8), Vector3.One, "Default", trigger: true);
        var pole = Scene.CreateObject("Pole");
        pole.Layer = GameLayers.Scenery;
        pole.Anchor.Position = new Vector3(-3.5f, 1, z0 + 9);
        pole.Add(new CapsuleCollider { Radius = 0.3f, Height = 2 });
    }

    private void Box(Vector3 center, Vector3 size, string layer, Quaternion? rotation = null, bool trigger = false)
    {
        var o = Scene.CreateObject(layer);
        o.Layer = Layers.IndexOf(layer);
        o.Anchor.Position = center;
        if (rotation is { } r) o.Anchor.Rotation = r;
        o.Add(new BoxCollider { Size = size, IsTrigger = trigger });
    }

    public void Dispose() => Host.Dispose();
}
