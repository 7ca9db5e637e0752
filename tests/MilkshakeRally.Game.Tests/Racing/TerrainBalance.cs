using System.Numerics;
using System.Text;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Content.Sound;
using MilkshakeRally.Game.Content.Track;
using MilkshakeRally.Game.Racing;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Tests.Racing;

/// <summary>
/// The balance tool: drives each shape alone over a short track of each terrain, headless, and times it from
/// a standing start to the finish line. A racer that makes no headway for a while, or runs out of time, did not
/// finish.
/// </summary>
internal static class TerrainBalance
{
    /// <summary>Pieces of the terrain in each timed track.</summary>
    public const int PiecesPerTrack = 3;

    /// <summary>Longest run timed; slower counts as not finishing.</summary>
    public const float TimeLimitSeconds = 45f;

    /// <summary>A run that gains less than this much z in <see cref="StallSeconds"/> has stopped.</summary>
    private const float StallDistance = 0.5f, StallSeconds = 5f;

    /// <summary>How much faster the shape made for a terrain must be than any other.</summary>
    public const float RequiredMargin = 1.25f;

    /// <summary>The terrains, named by the shape whose template they are, with the shapes made for them.</summary>
    public static readonly (string Name, Shape Template, Shape[] MadeFor)[] Terrains =
    {
        ("Road", Shape.Car, new[] { Shape.Car }),
        ("Stairs", Shape.Human, new[] { Shape.Human }),
        ("Wall", Shape.Helicopter, new[] { Shape.Helicopter }),
        ("Ramp", Shape.Glider, new[] { Shape.Glider }),
        ("Sea", Shape.Boat, new[] { Shape.Boat, Shape.SurfBoat }),
        ("Sand", Shape.MonsterTruck, new[] { Shape.MonsterTruck }),
        ("Bridge", Shape.Cycle, new[] { Shape.Cycle, Shape.Scooty }),
        ("Stone", Shape.Driller, new[] { Shape.Driller }),
        ("Ice", Shape.SnowBike, new[] { Shape.SnowBike }),
        ("railway", Shape.Train, new[] { Shape.Train }),
    };

    private static readonly Lazy<ShapeData[]> Templates = new(TrackTemplates.BuildShapeDatas);
    private static readonly Lazy<SceneObject> FinishTemplate = new(TrackTemplates.Finish);
    private static readonly Lazy<SoundClip[]> Clips = new(() => new SoundBank().ShapeClips);

    /// <summary>Seconds for <paramref name="shape"/> to cross the finish of a track of <paramref name="template"/>'s terrain, or null.</summary>
    public static float? Time(Shape shape, Shape template, float frameStep = 1f / 60f)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameStep = frameStep });
        ShapeShiftingPlayer? racer = null;
        float finishZ = 0;
        host.RegisterScene(0, "balance", scene =>
        {
            finishZ = Lay(scene, template, PiecesPerTrack);
            racer = RacerFactory.BuildPlayer(scene, Palette.Player, new Vector3(TrackLayout.Lanes[0], 0, StartZ), Clips.Value);
        });
        host.Load(0);
        host.Step();
        var r = racer!.racer;

        // Take the shape, then start again from a standstill on the start line.
        racer.SwitchShape((int)shape);
        host.RunSeconds(0.4f);
        r.TurnOffCarControls();
        racer.Anchor.Position = new Vector3(TrackLayout.Lanes[0], 0, StartZ);
        racer.Anchor.LocalRotation = Quaternion.Identity;
        if (ShapeShifter.IsVehicle(shape)) r.TurnOnCarControls();
        r.moveSpeed = 0;
        r.currentHeight = 0;

        float start = host.Engine.Time.GameTime;
        float lastZ = racer.Anchor.Position.Z, lastProgress = start;
        while (true)
        {
            host.Step();
            float now = host.Engine.Time.GameTime;
            float z = racer.Anchor.Position.Z;
            if (z >= finishZ) return now - start;
            if (z > lastZ + StallDistance)
            {
                lastZ = z;
                lastProgress = now;
            }
            if (now - lastProgress > StallSeconds || now - start > TimeLimitSeconds) return null;
        }
    }

    /// <summary>Where a timed racer starts: on the first piece, clear of its edge.</summary>
    public const float StartZ = 1f;

    /// <summary>Lays <paramref name="pieces"/> pieces of a terrain and the finish; returns the finish line's z.</summary>
    public static float Lay(Scene scene, Shape template, int pieces)
    {
        var piece = Templates.Value[(int)template].surfacePrefabs[0];
        float y = 0, z = 0;
        for (int i = 0; i < pieces; i++)
        {
            scene.Engine.Clone(piece.prefab, new Vector3(0, y, z));
            z += piece.Zlength;
            y += piece.Ylength;
        }
        scene.Engine.Clone(FinishTemplate.Value, new Vector3(0, y, z));
        return z;
    }

    /// <summary>Every shape's time on every terrain: [terrain, shape], null where it did not finish.</summary>
    public static float?[,] Table()
    {
        var times = new float?[Terrains.Length, 12];
        Parallel.For(0, Terrains.Length * 12, i =>
        {
            int t = i / 12, s = i % 12;
            times[t, s] = Time((Shape)s, Terrains[t].Template);
        });
        return times;
    }

    /// <summary>The table as text: a row per terrain, a column per shape, "—" for did not finish.</summary>
    public static string Format(float?[,] times)
    {
        var sb = new StringBuilder();
        sb.Append("| terrain |");
        foreach (var s in Enum.GetValues<Shape>()) sb.Append(' ').Append(s).Append(" |");
        sb.Append(" margin |\n|---|");
        for (int s = 0; s <= 12; s++) sb.Append("---|");
        sb.Append('\n');
        for (int t = 0; t < Terrains.Length; t++)
        {
            sb.Append("| ").Append(Terrains[t].Name).Append(" |");
            for (int s = 0; s < 12; s++)
            {
                bool madeFor = Array.IndexOf(Terrains[t].MadeFor, (Shape)s) >= 0;
                string cell = times[t, s] is { } v ? v.ToString("0.0") : "—";
                sb.Append(' ').Append(madeFor ? $"**{cell}**" : cell).Append(" |");
            }
            var m = Margin(times, t);
            sb.Append(' ').Append(m is { } x ? (float.IsPositiveInfinity(x) ? "alone" : x.ToString("0.00")) : "none").Append(" |\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Best other time ÷ best made-for time on terrain <paramref name="t"/>: infinity when only made-for shapes
    /// finish, null when none of them does.
    /// </summary>
    public static float? Margin(float?[,] times, int t)
    {
        float best = float.PositiveInfinity, other = float.PositiveInfinity;
        for (int s = 0; s < 12; s++)
        {
            if (times[t, s] is not { } v) continue;
            if (Array.IndexOf(Terrains[t].MadeFor, (Shape)s) >= 0) best = MathF.Min(best, v);
            else other = MathF.Min(other, v);
        }
        if (float.IsPositiveInfinity(best)) return null;
        return other / best;
    }
}
