using System.Diagnostics;
using MilkshakeRally.Game;
using MilkshakeRally.Game.Automation;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Physics;

namespace MilkshakeRally.Benchmarks;

/// <summary>
/// `levels N`: the bot plays N levels headless from a fresh save, as `--autoplay` does, and the mean race
/// frame of every level is printed. Driller levels (where stones break into loose pieces) should cost about
/// as much as the others. The levels are played twice in the process: "cold" is the first pass, while the
/// runtime still compiles and re-tiers what each level first uses (the driller's stones come late, so their
/// code is hot only there); "warm" is the second pass, the steady cost of a race frame.
/// </summary>
internal static class LevelFrameTimes
{
    public static void Run(int levels, TextWriter output)
    {
        var cold = Play(levels);
        var warm = Play(levels);
        output.WriteLine("level  race frames  cold µs/frame  warm µs/frame  bodies");
        foreach (var (level, c) in cold)
        {
            string w = warm.TryGetValue(level, out var e) ? $"{Micros(e),13:F1}" : $"{"-",13}";
            output.WriteLine($"{level + 1,5}  {c.Frames,11}  {Micros(c),13:F1}  {w}  {c.Bodies,6}");
        }
    }

    private static double Micros((long Ticks, int Frames, int Bodies) e) => e.Ticks * 1e6 / Stopwatch.Frequency / e.Frames;

    private static SortedDictionary<int, (long Ticks, int Frames, int Bodies)> Play(int levels)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Seed = 1 });
        host.Engine.App.InternetOverride = true;
        var holder = host.Engine.KeepAliveScene.CreateObject("AutoPilot");
        holder.KeepAlive = true;
        holder.Add(new AutoPilot { levels = levels });
        GameScene.Register(host.Engine.Catalog);
        host.Load(GameScene.BuildIndex);

        var ticks = new SortedDictionary<int, (long Ticks, int Frames, int Bodies)>();
        long frameLimit = (long)levels * (long)(AutoPilot.RaceTimeoutSeconds * 2 / host.FrameStep);
        while (!host.Engine.App.QuitRequested && host.Frames < frameLimit)
        {
            var gc = GameController.instance;
            bool racing = gc is { isRaceStarted: true };
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long dt = Stopwatch.GetTimestamp() - t0;
            if (!racing) continue;
            ticks.TryGetValue(gc!.levelNo, out var e);
            ticks[gc.levelNo] = (e.Ticks + dt, e.Frames + 1, Math.Max(e.Bodies, host.Engine.Physics.BodyCount));
        }
        return ticks;
    }
}
