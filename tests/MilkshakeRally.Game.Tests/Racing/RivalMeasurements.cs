using System.Globalization;
using System.Text;
using MilkshakeRally.Game.Content;
using Xunit.Abstractions;

namespace MilkshakeRally.Game.Tests.Racing;

/// <summary>
/// The rivals' measurements over fifty generated tracks per level band and seed set, the player held back: how
/// far apart the three finish, how often each is first among them, and the longest each stands still. Runs on
/// demand (<see cref="MeasurementFactAttribute"/>); <see cref="SeedsVariable"/> names the seed sets ("21,31"; 21
/// when unset). Every set must meet the goals of <see cref="RivalBands"/> on its own; with more than one set a
/// table of all of them together follows. docs/rivals.md shows the tables.
/// </summary>
public class RivalMeasurements(ITestOutputHelper output)
{
    public const string SeedsVariable = "MILKSHAKE_SEEDS";

    [MeasurementFact]
    public void Rivals_spread_out_share_the_wins_and_never_stand_long()
    {
        var perPiece = RivalRace.MadeForPieceSeconds(TerrainBalance.Table());
        var characters = RivalCharacter.All;
        var sets = RivalBands.SeedSets(SeedsVariable);
        var c = CultureInfo.InvariantCulture;
        var failures = new List<string>();
        var text = new StringBuilder();
        var together = RivalBands.Bands.Select(_ => new List<RivalRaceResult>()).ToArray();
        foreach (var firstSeed in sets)
        {
            var bands = RivalBands.Race(firstSeed, perPiece);
            text.AppendLine($"seeds {firstSeed}–{firstSeed + RivalBands.Bands.Length - 1}:");
            text.AppendLine(RivalBands.TableHead);
            for (int b = 0; b < bands.Length; b++)
            {
                together[b].AddRange(bands[b]);
                var (levelNo, unlocked) = RivalBands.Bands[b];
                text.AppendLine(RivalBands.Row(c, $"{levelNo + 1}", unlocked.ToString(c), bands[b]));
                RivalBands.Check(failures, $"seeds {firstSeed}, level {levelNo + 1}", bands[b], characters);
            }
            var all = bands.SelectMany(x => x).ToList();
            text.AppendLine(RivalBands.Row(c, "all", "", all));
            RivalBands.Check(failures, $"seeds {firstSeed}, all", all, characters);
            text.AppendLine();
        }
        if (sets.Length > 1)
        {
            text.AppendLine($"seed sets {string.Join(", ", sets)} together:");
            text.AppendLine(RivalBands.TableHead);
            for (int b = 0; b < together.Length; b++)
                text.AppendLine(RivalBands.Row(c, $"{RivalBands.Bands[b].LevelNo + 1}", RivalBands.Bands[b].Unlocked.ToString(c), together[b]));
            text.AppendLine(RivalBands.Row(c, "all", "", together.SelectMany(x => x).ToList()));
        }
        var every = together.SelectMany(x => x).ToList();
        for (int i = 0; i < 3; i++)
        {
            var worst = every.MaxBy(r => r.LongestStand[i])!;
            output.WriteLine(string.Format(c, "rival {0}: longest stand {1:0.00} s at z {2:0.0} (level track {3}, pieces {4})",
                i, worst.LongestStand[i], worst.StandZ[i], worst.Track, string.Join(",", worst.Pieces)));
        }
        output.WriteLine(text.ToString());
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + text);
    }
}
