using System.Collections.Concurrent;
using System.Globalization;
using MilkshakeRally.Game.Content;

namespace MilkshakeRally.Game.Tests.Racing;

/// <summary>
/// The four level bands the rivals are measured in, raced from one set of seeds, and the goals they must meet:
/// a median first-to-last spread of at least <see cref="MinMedianSpread"/>, each rival first among the rivals in
/// at least <see cref="MinFirstShare"/> of the races, every rival finishing, and no rival standing still longer
/// than its own interval plus <see cref="StandAllowance"/>.
/// </summary>
internal static class RivalBands
{
    public const int TracksPerBand = 50;
    public const float MinMedianSpread = 1.5f, MinFirstShare = 0.2f, StandAllowance = 0.5f;

    /// <summary>The seed set of the first measurement; a set's bands take this seed and the three after it.</summary>
    public const int DefaultFirstSeed = 21;

    /// <summary>Levels 1, 3, 6 with the shapes a player owns there, and 11 with every shape unlocked.</summary>
    public static readonly (int LevelNo, int Unlocked)[] Bands = { (0, 2), (2, 3), (5, 4), (10, 12) };

    /// <summary>The first seeds of the sets named in <paramref name="variable"/> ("21,31"), or the default set.</summary>
    public static int[] SeedSets(string variable)
    {
        var text = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(text)) return new[] { DefaultFirstSeed };
        return text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>Races every band of the set starting at <paramref name="firstSeed"/>, in parallel; results in band order.</summary>
    public static List<RivalRaceResult>[] Race(int firstSeed, float[] madeForPieceSeconds, IReadOnlyList<RivalCharacter>? characters = null)
    {
        var results = new ConcurrentDictionary<int, List<RivalRaceResult>>();
        Parallel.For(0, Bands.Length, b => results[b] = RivalRace.Run(Bands[b].LevelNo, TracksPerBand, firstSeed + b,
            madeForPieceSeconds, unlockedShapes: Bands[b].Unlocked, characters: characters));
        return Enumerable.Range(0, Bands.Length).Select(b => results[b]).ToArray();
    }

    public static float MedianSpread(IReadOnlyCollection<RivalRaceResult> rs)
    {
        var spreads = rs.Select(r => r.Spread ?? float.PositiveInfinity).OrderBy(x => x).ToArray();
        return (spreads[(spreads.Length - 1) / 2] + spreads[spreads.Length / 2]) / 2;
    }

    public static float FirstShare(IReadOnlyCollection<RivalRaceResult> rs, int rival) => rs.Count(r => r.Winner == rival) / (float)rs.Count;

    public static int Unfinished(IEnumerable<RivalRaceResult> rs) => rs.Sum(r => r.FinishSeconds.Count(f => f is null));

    /// <summary>Adds a line to <paramref name="failures"/> for every goal these races miss.</summary>
    public static void Check(List<string> failures, string what, IReadOnlyCollection<RivalRaceResult> rs, IReadOnlyList<RivalCharacter> characters)
    {
        float median = MedianSpread(rs);
        if (median < MinMedianSpread) failures.Add($"{what}: median spread {median:0.00} s under {MinMedianSpread} s");
        int unfinished = Unfinished(rs);
        if (unfinished > 0) failures.Add($"{what}: {unfinished} rival runs did not finish");
        for (int i = 0; i < 3; i++)
        {
            float share = FirstShare(rs, i);
            if (share < MinFirstShare) failures.Add($"{what}: rival {i} first in only {share:P0}");
            float stand = rs.Max(r => r.LongestStand[i]);
            if (stand > characters[i].DecisionInterval + StandAllowance)
                failures.Add($"{what}: rival {i} stood {stand:0.00} s, over its interval {characters[i].DecisionInterval} + {StandAllowance} s");
        }
    }

    /// <summary>
    /// How far these races clear the goals, the closest goal counting: each margin as a fraction of its goal, below
    /// zero where a goal is missed.
    /// </summary>
    public static float Margin(IReadOnlyCollection<RivalRaceResult> rs, IReadOnlyList<RivalCharacter> characters)
    {
        if (Unfinished(rs) > 0) return -1f;
        float margin = MedianSpread(rs) / MinMedianSpread - 1;
        for (int i = 0; i < 3; i++)
        {
            margin = MathF.Min(margin, FirstShare(rs, i) / MinFirstShare - 1);
            float allowed = characters[i].DecisionInterval + StandAllowance;
            margin = MathF.Min(margin, 1 - rs.Max(r => r.LongestStand[i]) / allowed);
        }
        return margin;
    }

    /// <summary>One row of the measured table.</summary>
    public static string Row(CultureInfo c, string level, string shapes, IReadOnlyCollection<RivalRaceResult> rs)
    {
        var stand = Enumerable.Range(0, 3).Select(i => rs.Max(r => r.LongestStand[i]).ToString("0.00", c));
        return string.Format(c, "| {0} | {1} | {2:0.00} | {3:P0} | {4:P0} | {5:P0} | {6} | {7} |", level, shapes, MedianSpread(rs),
            FirstShare(rs, 0), FirstShare(rs, 1), FirstShare(rs, 2), Unfinished(rs), string.Join(" / ", stand));
    }

    public const string TableHead = "| level | shapes | median spread s | Yellow first | Green first | Red first | unfinished | longest stand Y / G / R s |\n|---|---|---|---|---|---|---|---|";
}
