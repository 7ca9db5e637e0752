using BenchmarkDotNet.Attributes;
using MilkshakeRally.Game;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Hosting;

namespace MilkshakeRally.Benchmarks;

/// <summary>One frame of the whole game scene during a race: four racers, the controller, camera, props and interface.</summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { Seed = 3 });
        GameScene.Register(_host.Engine.Catalog);
        _host.Load(GameScene.BuildIndex);
        _host.Step();
        _host.Click(ControlNames.TapToStart);
        _host.RunUntil(() => GameController.instance!.player.Enabled, 400);
        _host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A race frame; the race is restarted from the start line whenever it ends, so every frame races.</summary>
    [Benchmark]
    public void RaceFrame()
    {
        var gc = GameController.instance!;
        if (!gc.isRaceStarted)
        {
            gc.BackToMenu();
            gc.TapToStart();
        }
        _host.Engine.RunFrame(1.0 / 60);
    }
}
