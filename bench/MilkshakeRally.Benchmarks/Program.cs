/*
 * Runs the per-level frame timing for `levels N` with an integer N; other arguments go to
 * BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace MilkshakeRally.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["levels", var n] && int.TryParse(n, out int levels))
        {
            LevelFrameTimes.Run(levels, Console.Out);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
