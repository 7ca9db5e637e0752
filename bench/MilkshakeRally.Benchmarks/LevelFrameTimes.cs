using System.Diagnostics;
using MilkshakeRally.Game;
using MilkshakeRally.Game.Automation;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Benchmarks;

/// <summary>
/// `levels N`: the bot plays N levels headless from a fresh save, as `--autoplay` does, and the mean race
/// frame of every level is printed. Driller levels (where stones break into loose pieces) should cost about
/// as much as the others. The levels are played twice in the process: "cold" is the first pass, while the
/// runtime still compiles and re-tiers what each level first uses (the driller's stones come late, so their
/// code is hot only there); "warm" is the second pass, the steady cost of a race frame. The last line pools the
/// warm frames of the levels with breakable stones on their track (the driller's) against those of the rest.
/// </summary>
internal static class LevelFrameTimes
{
    public static void Run(int levels, TextWriter output)
    {
        var cold = Play(levels);
        var warm = Play(levels);
        output.WriteLine("level  race frames  cold µs/frame  warm µs/frame  bodies  stones");
        foreach (var (level, c) in cold)
        {
            string w = warm.TryGetValue(level, out var e) ? $"{Micros(e),13:F1}" : $"{"-",13}";
            output.WriteLine($"{level + 1,5}  {c.Frames,11}  {Micros(c),13:F1}  {w}  {c.Bodies,6}  {c.Stones,6}");
        }
        // Levels of a single frame (the last, cut off by the frame limit) say nothing about a race frame.
        var played = warm.Where(kv => kv.Value.Frames > 1).ToList();
        var drill = played.Where(kv => kv.Value.Stones > 0).ToList();
        var plain = played.Where(kv => kv.Value.Stones == 0).ToList();
        if (drill.Count == 0 || plain.Count == 0) return;
        double drillMicros = Pooled(drill), plainMicros = Pooled(plain);
        output.WriteLine($"warm, levels with stones ({string.Join(' ', drill.Select(kv => kv.Key + 1))}): {drillMicros:F1} µs/frame, "
                         + $"{drillMicros / plainMicros:F2}× the others' {plainMicros:F1} µs/frame");
    }

    private static double Pooled(List<KeyValuePair<int, Level>> levels) =>
        levels.Sum(kv => kv.Value.Ticks) * 1e6 / Stopwatch.Frequency / levels.Sum(kv => kv.Value.Frames);

    private static double Micros(Level e) => e.Ticks * 1e6 / Stopwatch.Frequency / e.Frames;

    /// <summary>One level's race frames: their time, how many, the most rigid bodies at once and the breakable stones on its track.</summary>
    private record struct Level(long Ticks, int Frames, int Bodies, int Stones);

    private static int CountStones(Engine engine)
    {
        var stones = new List<BreakObject>();
        foreach (var root in engine.ActiveScene!.Roots) root.CollectInChildren(stones);
        return stones.Count;
    }

    private static SortedDictionary<int, Level> Play(int levels)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Seed = 1 });
        host.Engine.App.InternetOverride = true;
        var holder = host.Engine.KeepAliveScene.CreateObject("AutoPilot");
        holder.KeepAlive = true;
        holder.Add(new AutoPilot { levels = levels });
        GameScene.Register(host.Engine.Catalog);
        host.Load(GameScene.BuildIndex);

        var ticks = new SortedDictionary<int, Level>();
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
            // Counted a second into the race: the level number moves on a few frames before the race stops.
            if (e.Frames == 60) e = e with { Stones = CountStones(host.Engine) };
            ticks[gc.levelNo] = e with { Ticks = e.Ticks + dt, Frames = e.Frames + 1, Bodies = Math.Max(e.Bodies, host.Engine.Physics.BodyCount) };
        }
        return ticks;
    }
}
