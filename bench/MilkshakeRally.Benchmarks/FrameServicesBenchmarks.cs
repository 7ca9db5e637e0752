using BenchmarkDotNet.Attributes;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Benchmarks;

/// <summary>What the game touches every frame of the store and the application services: none of it may allocate.</summary>
[MemoryDiagnoser]
public class FrameServicesBenchmarks
{
    private KeyValueStore _store = null!;
    private AppServices _app = null!;
    private double _realTime;

    [GlobalSetup]
    public void Setup()
    {
        var log = new DebugLog();
        _store = KeyValueStore.InMemory(log);
        _store.WriteInt("Milkshake", 250);
        _app = new AppServices(log);
        _ = _app.IsInternetReachable; // the first read runs the real check
    }

    [Benchmark]
    public int StoreReadWriteAndTick()
    {
        int value = _store.ReadInt("Milkshake");
        _store.WriteInt("Milkshake", value);
        _realTime += 1.0 / 60;
        _store.Tick(_realTime);
        return value;
    }

    /// <summary>The watchdog's read: the cached answer, with a real check every two seconds.</summary>
    [Benchmark]
    public bool InternetReachableRead() => _app.IsInternetReachable;
}
