using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;

namespace MilkshakeRally.Benchmarks;

/// <summary>Drawing needs a window: without a display the render benchmarks are left out, saying so.</summary>
public sealed class RenderBenchmarkConfig : ManualConfig
{
    private static bool _told;

    public RenderBenchmarkConfig()
    {
        if (HasDisplay) return;
        if (!_told) Console.WriteLine("RenderBenchmarks skipped: no display (DISPLAY is not set). Run them under xvfb-run -a -s '-screen 0 1280x720x24'.");
        _told = true;
        AddFilter(new SimpleFilter(_ => false));
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
