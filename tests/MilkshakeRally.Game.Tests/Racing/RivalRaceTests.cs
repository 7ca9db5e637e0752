/*
 * Races the three rivals over generated tracks and checks that they finish in time and do not
 * finish together. Both tests time the shapes on each terrain with TerrainBalance, reduce that to
 * seconds per piece, and hand it to RivalRace.Run, which derives each track's bound from it. Bands
 * race in parallel, so results gather in concurrent collections and the asserts wait until the
 * loops are done.
 */
using System.Collections.Concurrent;
using Xunit.Abstractions;

namespace MilkshakeRally.Game.Tests.Racing;

public class RivalRaceTests(ITestOutputHelper output)
{
    public const int TracksPerBand = 50;

    /// <summary>A level of each band of track lengths (4, 5, 7, 9, 12 segments) and the seed of its fifty tracks.</summary>
    private static readonly (int LevelNo, int Seed)[] Bands = { (0, 11), (2, 12), (3, 13), (5, 14), (10, 15) };

    [Fact]
    [Trait("Category", "Slow")] // five bands of tracks raced out: skipped by a quick run, CI runs it
    public void Every_rival_finishes_every_track_within_its_bound()
    {
        var perPiece = RivalRace.MadeForPieceSeconds(TerrainBalance.Table());
        var late = new ConcurrentBag<string>();
        var summary = new ConcurrentDictionary<int, string>();
        Parallel.ForEach(Bands, band =>
        {
            // Leaves unlockedShapes at its default of 12, so even the low levels race with every
            // shape unlocked.
            var results = RivalRace.Run(band.LevelNo, TracksPerBand, band.Seed, perPiece);
            float worst = 0;
            foreach (var r in results)
            {
                for (int i = 0; i < 3; i++)
                {
                    float? t = r.FinishSeconds[i];
                    // A run is stepped up to 1.5 times its bound, so a late rival still gets a
                    // time: 60 s against a bound of 50 s counts as 120%. A rival without a finish
                    // adds nothing here and shows up only in late.
                    if (t is { } v) worst = MathF.Max(worst, v / r.BoundSeconds);
                    // The null test is needed because a null time compared with > gives false.
                    if (t is null || t > r.BoundSeconds)
                        late.Add($"level {band.LevelNo} track {r.Track} rival {i}: {(t is { } x ? x.ToString("0.0") + " s" : "no finish")} > {r.BoundSeconds:0.0} s; "
                                 + $"offered {string.Join(",", r.Offered.Select(s => (Shape)s))}; pieces {string.Join(",", r.Pieces)}");
                }
            }
            summary[band.LevelNo] = $"level {band.LevelNo} ({GameController.SegmentCount(band.LevelNo)} segments): {results.Count} tracks, slowest finish at {worst:P0} of its bound";
        });
        foreach (var line in summary.OrderBy(p => p.Key)) output.WriteLine(line.Value);
        Assert.True(late.IsEmpty, string.Join("\n", late.OrderBy(l => l, StringComparer.Ordinal)));
    }

    [Fact]
    public void The_three_rivals_are_no_clones_they_cross_the_line_apart()
    {
        var perPiece = RivalRace.MadeForPieceSeconds(TerrainBalance.Table());
        var races = new ConcurrentBag<RivalRaceResult>();
        // Each tuple is level, unlocked shapes and seed; three tracks apiece make nine races.
        Parallel.ForEach(new[] { (0, 2, 41), (2, 3, 42), (10, 12, 43) }, band =>
        {
            foreach (var r in RivalRace.Run(band.Item1, 3, band.Item3, perPiece, unlockedShapes: band.Item2)) races.Add(r);
        });
        foreach (var r in races)
        {
            output.WriteLine($"track {r.Track}: {string.Join(" / ", r.FinishSeconds.Select(f => f?.ToString("0.00") ?? "-"))}");
            Assert.All(r.FinishSeconds, f => Assert.NotNull(f));
            var t = r.FinishSeconds.Select(f => f!.Value).ToArray();
            // Two rivals may tie; only a three-way tie fails.
            Assert.True(t.Distinct().Count() > 1, $"the three crossed in the same frame: {string.Join(", ", t)}");
        }
        // Apart by more than a frame now and then is not enough: over the handful they spread out and take turns.
        var spreads = races.Select(r => r.Spread!.Value).OrderBy(x => x).ToArray();
        // With nine spreads, index 4 is the exact median. Spread has a value here because the loop
        // above asserted every finish.
        Assert.True(spreads[spreads.Length / 2] >= 1f, $"median spread {spreads[spreads.Length / 2]:0.00} s");
        Assert.True(races.Select(r => r.Winner).Distinct().Count() >= 2, "the same rival won every race");
    }
}
