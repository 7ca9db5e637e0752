using BenchmarkDotNet.Attributes;

namespace MilkshakeRally.Benchmarks;

/// <summary>
/// Building a live scene of still colliders (the bench track) and tearing it down again. The goal: linear in
/// the number of objects, so 80,000 colliders take at most ten times as long as 8,000. Collections are not
/// concurrent, as in the game's own runtime settings.
/// </summary>
[MemoryDiagnoser]
[GcConcurrent(false)]
public class SceneBuildBenchmarks
{
    [Params(8_000, 80_000)]
    public int Colliders;

    [Benchmark]
    public int BuildTrack()
    {
        using var track = new PhysicsBenchTrack(Colliders);
        return track.Physics.ColliderCount;
    }
}
