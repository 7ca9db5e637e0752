/*
 * Races the rivals over generated tracks for several level bands in parallel, then builds a table
 * with one row per band and one for all races together. RivalRace.Run supplies the results, Row
 * formats them, and Check adds each missed limit to a shared list of failures. That list is
 * asserted only at the end, so a single run reports every miss along with the table.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace MilkshakeRally.Game.Tests.Racers;

/// <summary>
/// The rivals' measurements over fifty generated tracks per level band, the player held back: how far apart the
/// three finish, how often each is first among them, and the longest each stands still. Runs on demand
/// (<see cref="MeasurementFactAttribute"/>); docs/rivals.md shows its table.
/// </summary>
public class RivalMeasurements(ITestOutputHelper output)
{
    public const int TracksPerBand = 50;

    /// <summary>Levels 1, 3, 6 with the shapes a player owns there, and 11 with every shape unlocked.</summary>
    private static readonly (int LevelNo, int Unlocked, int Seed)[] Bands = { (0, 2, 21), (2, 3, 22), (5, 4, 23), (10, 12, 24) };

    [MeasurementFact]
    public void Rivals_spread_out_share_the_wins_and_never_stand_long()
    {
        // Worked out once, before the parallel loop, and shared by all bands.
        var perPiece = RivalRace.MadeForPieceSeconds(TerrainBalance.Table());
        var results = new ConcurrentDictionary<int, List<RivalRaceResult>>();
        // Bands finish on different threads, hence the concurrent dictionary. LevelNo is the key,
        // so it must differ between bands or one result would replace another.
        Parallel.ForEach(Bands, b => results[b.LevelNo] = RivalRace.Run(b.LevelNo, TracksPerBand, b.Seed, perPiece, unlockedShapes: b.Unlocked));

        var c = CultureInfo.InvariantCulture;
        var table = new StringBuilder();
        table.AppendLine("| level | shapes | median spread s | Yellow first | Green first | Red first | unfinished | longest stand Y / G / R s |");
        table.AppendLine("|---|---|---|---|---|---|---|---|");
        var failures = new List<string>();
        var all = new List<RivalRaceResult>();
        // Reads the results back in the order of Bands, so the rows do not depend on which band
        // finished first.
        foreach (var b in Bands)
        {
            var rs = results[b.LevelNo];
            all.AddRange(rs);
            table.AppendLine(Row(c, $"{b.LevelNo + 1}", b.Unlocked.ToString(c), rs));
            Check(failures, $"level {b.LevelNo + 1}", rs);
        }
        table.AppendLine(Row(c, "all", "", all));
        Check(failures, "all", all);
        // Index i must mean the same rival here as in LongestStand, since the two are compared
        // below.
        var intervals = Content.RivalCharacter.All.Select(ch => ch.DecisionInterval).ToArray();
        for (int i = 0; i < 3; i++)
        {
            var worst = all.MaxBy(r => r.LongestStand[i])!;
            output.WriteLine(string.Format(c, "rival {0}: longest stand {1:0.00} s at z {2:0.0} (level track {3}, pieces {4})",
                i, worst.LongestStand[i], worst.StandZ[i], worst.Track, string.Join(",", worst.Pieces)));
            if (worst.LongestStand[i] > intervals[i] + 0.5f)
                failures.Add($"rival {i} stood {worst.LongestStand[i]:0.00} s, over its interval {intervals[i]} + 0.5 s");
        }
        // Written before the assertion, so the table is there whether the run passes or fails.
        output.WriteLine(table.ToString());
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + table);
    }

    private static string Row(CultureInfo c, string level, string shapes, List<RivalRaceResult> rs)
    {
        // A race without a spread counts as infinite and sorts last, which raises the median;
        // unfinished runs are therefore counted separately. For 50 races the median is the mean of
        // entries 24 and 25; for an odd count both indexes are the same.
        var spreads = rs.Select(r => r.Spread ?? float.PositiveInfinity).OrderBy(x => x).ToArray();
        float median = (spreads[(spreads.Length - 1) / 2] + spreads[spreads.Length / 2]) / 2;
        var first = new int[3];
        // A negative Winner counts for nobody, so the three shares can add up to less than 100 %.
        foreach (var r in rs)
            if (r.Winner >= 0) first[r.Winner]++;
        int unfinished = rs.Sum(r => r.FinishSeconds.Count(f => f is null));
        var stand = Enumerable.Range(0, 3).Select(i => rs.Max(r => r.LongestStand[i]).ToString("0.00", c));
        return string.Format(c, "| {0} | {1} | {2:0.00} | {3:P0} | {4:P0} | {5:P0} | {6} | {7} |", level, shapes, median,
            first[0] / (float)rs.Count, first[1] / (float)rs.Count, first[2] / (float)rs.Count, unfinished, string.Join(" / ", stand));
    }

    private static void Check(List<string> failures, string what, List<RivalRaceResult> rs)
    {
        var spreads = rs.Select(r => r.Spread ?? float.PositiveInfinity).OrderBy(x => x).ToArray();
        float median = (spreads[(spreads.Length - 1) / 2] + spreads[spreads.Length / 2]) / 2;
        if (median < 1.5f) failures.Add($"{what}: median spread {median:0.00} s under 1.5 s");
        // Counts rivals, not races: one race can add up to three.
        int unfinished = rs.Sum(r => r.FinishSeconds.Count(f => f is null));
        if (unfinished > 0) failures.Add($"{what}: {unfinished} rival runs did not finish");
        for (int i = 0; i < 3; i++)
        {
            // For a band of 50 races the limit is 10 wins: 10 gives 0.2 and passes, 9 gives 0.18
            // and fails.
            float share = rs.Count(r => r.Winner == i) / (float)rs.Count;
            if (share < 0.2f) failures.Add($"{what}: rival {i} first in only {share:P0}");
        }
    }
}
