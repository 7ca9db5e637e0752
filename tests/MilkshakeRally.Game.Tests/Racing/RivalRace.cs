using MilkshakeRally.Game.Progression;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Game.Tests.Racing;

/// <summary>
/// One race of the three rivals on a generated track: what was offered, what was laid, when each finished, and
/// each rival's longest stand (seconds in which it gained less than <see cref="RivalRace.StandDistance"/> of z)
/// with the z where it stood.
/// </summary>
internal sealed record RivalRaceResult(int Track, int[] Offered, Shape[] Pieces, float?[] FinishSeconds, float BoundSeconds,
    float[] LongestStand, float[] StandZ)
{
    /// <summary>Last finish − first finish, or null when a rival did not finish.</summary>
    public float? Spread => FinishSeconds.All(f => f is not null) ? FinishSeconds.Max() - FinishSeconds.Min() : null;

    /// <summary>The rival that finished first (the lower index on a tie), or −1 when none finished.</summary>
    public int Winner
    {
        get
        {
            int best = -1;
            for (int i = 0; i < FinishSeconds.Length; i++)
                if (FinishSeconds[i] is { } t && (best < 0 || t < FinishSeconds[best]!.Value)) best = i;
            return best;
        }
    }
}

/// <summary>
/// Races the rivals of the real game scene over generated tracks, the player held back so the race never
/// ends early: every shape unlocked (three offered per level), the given level band, consecutive levels from
/// one seed.
/// </summary>
internal static class RivalRace
{
    /// <summary>A rival's allowance over a track: this many times the made-for shapes' own time for its pieces…</summary>
    public const float BoundFactor = 2f;

    /// <summary>…plus this, for the first two seconds in human shape and the transitions.</summary>
    public const float BoundExtraSeconds = 10f;

    /// <summary>A rival that gains less than this much z stands still.</summary>
    public const float StandDistance = 0.1f;

    /// <summary>Seconds per piece of each shape on the terrain made for it, from a balance table.</summary>
    public static float[] MadeForPieceSeconds(float?[,] table)
    {
        var perPiece = new float[12];
        Array.Fill(perPiece, float.PositiveInfinity);
        for (int t = 0; t < TerrainBalance.Terrains.Length; t++)
            foreach (var s in TerrainBalance.Terrains[t].MadeFor)
                if (table[t, (int)s] is { } v) perPiece[(int)s] = v / TerrainBalance.PiecesPerTrack;
        return perPiece;
    }

    /// <summary>
    /// The bound for a track laid from these pieces with these shapes offered: each piece counts the time of the
    /// fastest offered shape made for it.
    /// </summary>
    public static float Bound(IEnumerable<Shape> pieces, int[] offered, float[] madeForPieceSeconds)
    {
        float sum = 0;
        foreach (var p in pieces)
        {
            float best = float.PositiveInfinity;
            foreach (var (_, template, madeFor) in TerrainBalance.Terrains)
            {
                if (template != p) continue;
                foreach (var s in madeFor)
                    if (Array.IndexOf(offered, (int)s) >= 0) best = MathF.Min(best, madeForPieceSeconds[(int)s]);
            }
            sum += best;
        }
        return BoundFactor * sum + BoundExtraSeconds;
    }

    /// <summary>
    /// Races <paramref name="tracks"/> consecutive levels. <paramref name="trace"/>, when given, gets the yellow
    /// rival's state twice a second on track <paramref name="traceTrack"/>: shape, speed, place, what its
    /// decision probes see. <paramref name="characters"/>, when given, replace the three rivals' timing and speeds
    /// (not their lanes) before the first race.
    /// </summary>
    public static List<RivalRaceResult> Run(int levelNo, int tracks, int seed, float[] madeForPieceSeconds, float frameStep = 1f / 30f, int traceTrack = -1, Action<string>? trace = null, Action<RivalRaceResult>? progress = null, int unlockedShapes = 12,
        IReadOnlyList<Game.Content.RivalCharacter>? characters = null)
    {
        var store = KeyValueStore.InMemory(new Platform.Services.DebugLog());
        store.WriteInt(ProgressKeys.FirstTime, 1);
        store.WriteInt(ProgressKeys.UnlockedShapesCount, unlockedShapes);
        store.WriteInt(ProgressKeys.TotalUnlockParts, 2);
        store.WriteInt(ProgressKeys.LevelNo, levelNo);
        using var game = new GameSceneFixture(store, seed);
        var host = game.Host;
        host.FrameStep = frameStep;
        host.Engine.App.InternetOverride = true;
        var gc = game.Controller;
        if (characters is not null)
            for (int i = 0; i < 3; i++)
            {
                characters[i].ApplyTiming(gc.AIs[i]);
                Game.Content.ShapeTuning.Apply(gc.AIs[i].racer, characters[i].SpeedFactor);
                gc.AIs[i].UpdateAdditionalSpeeds();
            }
        var results = new List<RivalRaceResult>(tracks);

        for (int track = 0; track < tracks; track++)
        {
            if (track > 0)
            {
                gc.isRaceStarted = false;
                gc.levelNo = levelNo;
                gc.NextLevel();
                host.Step();
            }
            var offered = gc.selectedShapes.ToArray();
            var pieces = LaidPieces(gc);
            float bound = Bound(pieces, offered, madeForPieceSeconds);

            gc.TapToStart();
            if (!host.RunUntil(() => gc.player.Enabled, 200)) throw new InvalidOperationException("The race did not start.");
            // Held back: the player's finish would end the race for everyone.
            gc.player.Enabled = false;
            float start = game.GameTime;
            var finish = new float?[3];
            var longest = new float[3];
            var standZ = new float[3];
            var lastZ = new float[3];
            var lastGain = new float[3];
            for (int i = 0; i < 3; i++)
            {
                lastZ[i] = gc.AIs[i].Anchor.Position.Z;
                lastGain[i] = start;
            }
            int frames = (int)MathF.Ceiling(bound * 1.5f / frameStep);
            for (int f = 0; f < frames; f++)
            {
                host.Step();
                if (track == traceTrack && trace is not null && f % (int)(0.5f / frameStep) == 0)
                {
                    var a = gc.AIs[0];
                    var o = a.DecisionOrigin ?? a.Anchor;
                    var ph = host.Engine.Physics;
                    var fw = ph.RayCast(o.Position, o.Forward, a.forwardlayersDetectionlength, a.DecisionLayersToDetect);
                    var dn = ph.RayCast(o.Position, -o.Up, a.downwardlayersDetectionlength, a.DecisionLayersToDetect);
                    trace($"t={game.GameTime - start,6:0.0} shape={a.shape,-12} speed={a.moveSpeed,5:0.0} pos={a.Anchor.Position:0.000} origin={o.Object.Name} {o.Position:0.000} fw={fw.Object?.LayerName}@{fw.Distance:0.00} dn={dn.Object?.LayerName}@{dn.Distance:0.00} last={a.lastDecisionTime:0.0}");
                }
                bool all = true;
                for (int i = 0; i < 3; i++)
                {
                    if (finish[i] is null && gc.AIs[i].inRace)
                    {
                        float z = gc.AIs[i].Anchor.Position.Z, now = game.GameTime;
                        if (z > lastZ[i] + StandDistance)
                        {
                            lastZ[i] = z;
                            lastGain[i] = now;
                        }
                        else if (now - lastGain[i] > longest[i])
                        {
                            longest[i] = now - lastGain[i];
                            standZ[i] = z;
                        }
                    }
                    if (finish[i] is null && !gc.AIs[i].inRace) finish[i] = game.GameTime - start;
                    all &= finish[i] is not null;
                }
                if (all) break;
            }
            results.Add(new RivalRaceResult(track, offered, pieces, finish, bound, longest, standZ));
            progress?.Invoke(results[^1]);
        }
        return results;
    }

    /// <summary>The template of every segment laid, in track order (the finish excluded).</summary>
    private static Shape[] LaidPieces(GameController gc)
    {
        var list = new List<Shape>();
        foreach (var o in gc.LevelObjects)
        {
            if (o.Name.StartsWith("Finish", StringComparison.Ordinal)) continue;
            list.Add(TemplateOf(o.Name));
        }
        return list.ToArray();
    }

    private static Shape TemplateOf(string name) => name switch
    {
        "Road" => Shape.Car,
        "Stairs" => Shape.Human,
        "Wall" => Shape.Helicopter,
        "Ramp" => Shape.Glider,
        "Sea" => Shape.Boat,
        "Sand" => Shape.MonsterTruck,
        "Bridge" => Shape.Cycle,
        "Stones" => Shape.Driller,
        "Ice" => Shape.SnowBike,
        "Railway" => Shape.Train,
        _ => throw new InvalidOperationException($"Unknown piece '{name}'."),
    };
}
