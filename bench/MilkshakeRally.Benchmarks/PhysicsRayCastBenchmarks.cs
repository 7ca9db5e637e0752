/*
 * Times a prepared batch of ray casts against a bench track that grows longer with the collider
 * count. Setup builds the track and fills four parallel arrays, where one index describes one ray,
 * so the measured loop only reads them and queries the physics.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MilkshakeRally.Platform.Physics;

namespace MilkshakeRally.Benchmarks;

/// <summary>
/// Racer-style probes (downward 2–5 m, forward 5–10 m, against surface masks) spread over the whole track.
/// The goal: a ray on 10,000 colliders costs at most twice one on 100, under 1 µs, allocating nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsRayCastBenchmarks
{
    private const int Rays = 512;

    private PhysicsBenchTrack _track = null!;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];
    private readonly float[] _lengths = new float[Rays];
    private readonly LayerMask[] _masks = new LayerMask[Rays];

    [Params(100, 10_000)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        _track = new PhysicsBenchTrack(Colliders);
        // The fixed seed gives both collider counts the same random fractions, so their rays
        // differ only in how far z is spread.
        var rng = new Random(7);
        var ground = LayerMask.FromNames("Road", "Stairs", "Ramp", "Stone");
        var blockers = LayerMask.FromNames("Blocker", "Stone", "Stairs");
        for (int i = 0; i < Rays; i++)
        {
            // x stays within -3 to 3, between the walls' inner faces at ±4; with 100 colliders the
            // track has 10 segments, so z runs from 0 to 100 m.
            _origins[i] = new Vector3((float)rng.NextDouble() * 6 - 3, 1.5f, (float)rng.NextDouble() * _track.Length);
            bool down = i % 2 == 0;
            _directions[i] = down ? -Vector3.UnitY : Vector3.UnitZ;
            _lengths[i] = down ? 2 + (float)rng.NextDouble() * 3 : 5 + (float)rng.NextDouble() * 5;
            _masks[i] = down ? ground : blockers;
        }
        _track.Physics.RayCast(_origins[0], _directions[0], _lengths[0], _masks[0], out _);
    }

    [GlobalCleanup]
    public void Cleanup() => _track.Dispose();

    [Benchmark(OperationsPerInvoke = Rays)]
    public int RayCast()
    {
        var physics = _track.Physics;
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (physics.RayCast(_origins[i], _directions[i], _lengths[i], _masks[i], out _)) hits++;
        // Returning the count keeps the casts from being optimised away as unused work.
        return hits;
    }
}
