/*
 * Fills a headless scene with objects that each carry one small spinning component, then times
 * single engine frames over it. Setup loads the scene and steps it ten frames before measuring,
 * and the measured calls keep advancing that same host until cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Benchmarks;

/// <summary>The cost of one frame of the engine loop with many small components, and what it allocates.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.RegisterScene(0, "Bench", scene =>
        {
            for (int i = 0; i < Components; i++)
                scene.CreateObject($"o{i}").Add<Spinner>();
        });
        _host.Load(0);
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Engine.RunFrame(1.0 / 60);

    private sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void OnFrame()
        {
            _angle += 90f * Time.FrameTime;
            // A 1/60 s frame adds 1.5 degrees, so one subtraction is enough to bring the angle
            // back under a full turn.
            if (_angle > 360f) _angle -= 360f;
        }
    }
}
