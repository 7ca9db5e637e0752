using System.Numerics;
using BenchmarkDotNet.Attributes;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Track;
using MilkshakeRally.Platform.Physics;

namespace MilkshakeRally.Benchmarks;

/// <summary>
/// One frame's work of the physics for one racer: a character move at 5 m/s with the racers' gravity rule
/// (climbing and leaving the steps of every segment), and a rigid-body step of a vehicle at 8 m/s riding
/// the ramps. Allocations must be 0 B.
/// </summary>
[MemoryDiagnoser]
public class PhysicsMoveBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private PhysicsBenchTrack _track = null!;
    private CharacterMover _walker = null!;
    private RigidBody _vehicle = null!;
    private float _vertical;

    [GlobalSetup]
    public void Setup()
    {
        _track = new PhysicsBenchTrack(1_000);
        var w = _track.Scene.CreateObject("Walker");
        w.Layer = GameLayers.Racer;
        _walker = w.Add(new CharacterMover());
        w.Anchor.Position = new Vector3(-2, 0.05f, 0.5f);

        var v = _track.Scene.CreateObject("Vehicle");
        v.Layer = GameLayers.Racer;
        v.Anchor.Position = new Vector3(2, 0, 0.5f);
        var mover = v.Add(new CharacterMover());
        _vehicle = v.Add(new RigidBody());
        mover.Enabled = false;

        for (int i = 0; i < 2000; i++)
        {
            CharacterMove();
            RigidBodyStep();
        }
        // 33 s of walking and driving: both must be well along the track, not stuck at a step or a ramp.
        if (_walker.Anchor.Position.Z < 150 || _vehicle.Anchor.Position.Z < 250)
            throw new InvalidOperationException($"Stuck: walker at {_walker.Anchor.Position}, vehicle at {_vehicle.Anchor.Position}.");
    }

    [GlobalCleanup]
    public void Cleanup() => _track.Dispose();

    [Benchmark]
    public CollisionFlags CharacterMove()
    {
        var flags = _walker.Move(new Vector3(0, _vertical * FrameTime, 5 * FrameTime));
        _vertical = _walker.IsGrounded ? -0.5f : _vertical - 9.81f * FrameTime;
        if (_walker.Anchor.Position.Z > _track.Length - 5) _walker.Anchor.Position = new Vector3(-2, 0.05f, 0.5f);
        return flags;
    }

    [Benchmark]
    public Vector3 RigidBodyStep()
    {
        _vehicle.Velocity = new Vector3(0, _vehicle.Velocity.Y, 8);
        _track.Physics.Step(FrameTime);
        if (_vehicle.Anchor.Position.Z > _track.Length - 5) _vehicle.Anchor.Position = new Vector3(2, 0, 0.5f);
        return _vehicle.Anchor.Position;
    }
}
