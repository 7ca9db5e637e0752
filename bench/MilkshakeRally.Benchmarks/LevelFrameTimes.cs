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
/// as much as the others.
/// </summary>
internal static class LevelFrameTimes
{
    public static void Run(int levels, TextWriter output)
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
        output.WriteLine("level  race frames  µs/frame  bodies");
        foreach (var (level, e) in ticks)
        {
            double us = e.Ticks * 1e6 / Stopwatch.Frequency / e.Frames;
            output.WriteLine($"{level + 1,5}  {e.Frames,11}  {us,8:F1}  {e.Bodies,6}");
        }
    }
}
