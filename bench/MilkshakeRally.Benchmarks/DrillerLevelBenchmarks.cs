using BenchmarkDotNet.Attributes;
using MilkshakeRally.Game;
using MilkshakeRally.Game.Automation;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Platform.Hosting;

namespace MilkshakeRally.Benchmarks;

/// <summary>
/// The first twenty seconds of a race, the bot playing, per frame: levels 19, 24 and 27 are the driller's,
/// where the racers break stones into loose pieces; level 1 is an ordinary one. The goal: a driller level's
/// frame at most 1.3× the ordinary one's.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class DrillerLevelBenchmarks
{
    private const int Frames = 1200;

    private HeadlessHost _host = null!;

    [Params(1, 19, 24, 27)]
    public int Level;

    [IterationSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { Seed = 1 });
        _host.Engine.App.InternetOverride = true;
        _host.Engine.Store.WriteInt(ProgressKeys.LevelNo, Level);
        var holder = _host.Engine.KeepAliveScene.CreateObject("AutoPilot");
        holder.KeepAlive = true;
        holder.Add(new AutoPilot { levels = 1 });
        GameScene.Register(_host.Engine.Catalog);
        _host.Load(GameScene.BuildIndex);
        _host.RunUntil(() => GameController.instance is { isRaceStarted: true }, 2000);
    }

    [IterationCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void RaceFrame() => _host.Step(Frames);
}
