using BenchmarkDotNet.Attributes;
using MilkshakeRally.Game;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Hosting;

namespace MilkshakeRally.Benchmarks;

/// <summary>The racers' own work in a race of the game scene: one frame of movement for all four, and the three rivals' decisions.</summary>
[MemoryDiagnoser]
public class RaceBenchmarks
{
    private HeadlessHost _host = null!;
    private GameController _gc = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { Seed = 21 });
        _host.Engine.App.InternetOverride = true;
        GameScene.Register(_host.Engine.Catalog);
        _host.Load(GameScene.BuildIndex);
        _host.Step();
        _host.Click(ControlNames.TapToStart);
        _host.RunUntil(() => GameController.instance!.player.Enabled, 400);
        _host.Step(200);
        _gc = GameController.instance!;
        foreach (var ai in _gc.AIs) ai.decisionInterval = float.PositiveInfinity;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Every racer moves once in its shape (probes, speed, the mover or body).</summary>
    [Benchmark]
    public void FourRacersMove()
    {
        _gc.player.racer.MoveInShape();
        foreach (var ai in _gc.AIs) ai.racer.MoveInShape();
    }

    /// <summary>The three rivals decide once (two probes and the tables each).</summary>
    [Benchmark]
    public void ThreeRivalsDecide()
    {
        foreach (var ai in _gc.AIs) ai.MakeDecision();
    }

    /// <summary>A whole racing frame with the rivals held to their shapes.</summary>
    [Benchmark]
    public void RacingFrame() => _host.Engine.RunFrame(1.0 / 60);
}
