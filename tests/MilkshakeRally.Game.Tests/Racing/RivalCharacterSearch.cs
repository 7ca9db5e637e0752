using System.Globalization;
using MilkshakeRally.Game.Content;
using Xunit.Abstractions;

namespace MilkshakeRally.Game.Tests.Racing;

/// <summary>
/// Looks for rival characters that meet the goals of <see cref="RivalBands"/> on several seed sets at once: a
/// seeded local search from the current characters, keeping a candidate when it clears the closest goal by as much or more
/// (<see cref="RivalBands.Margin"/>, the worst band of the worst set). Lanes stay. Runs only with
/// MILKSHAKE_SEARCH=1 (a few minutes); MILKSHAKE_SEEDS names the sets (21,31 when unset), MILKSHAKE_SEARCH_STEPS
/// the number of candidates (40). It prints every improvement and the best characters found.
/// </summary>
public class RivalCharacterSearch(ITestOutputHelper output)
{
    private sealed class SearchFactAttribute : FactAttribute
    {
        public SearchFactAttribute()
        {
            if (Environment.GetEnvironmentVariable("MILKSHAKE_SEARCH") != "1") Skip = "a search: set MILKSHAKE_SEARCH=1 to run it";
        }
    }

    [SearchFact]
    public void Characters_that_meet_the_goals_on_every_seed_set()
    {
        var perPiece = RivalRace.MadeForPieceSeconds(TerrainBalance.Table());
        var sets = Environment.GetEnvironmentVariable(RivalMeasurements.SeedsVariable) is { Length: > 0 }
            ? RivalBands.SeedSets(RivalMeasurements.SeedsVariable)
            : new[] { 21, 31 };
        int steps = int.TryParse(Environment.GetEnvironmentVariable("MILKSHAKE_SEARCH_STEPS"), out var n) ? n : 40;
        var c = CultureInfo.InvariantCulture;

        var best = RivalCharacter.All;
        float bestMargin = Evaluate(best, sets, perPiece, out var bestWorst);
        output.WriteLine(string.Format(c, "start {0:0.000} ({1}): {2}", bestMargin, bestWorst, Describe(best)));
        var random = new Random(7);
        for (int step = 0; step < steps; step++)
        {
            var candidate = best.Select(ch => Nudge(ch, random)).ToArray();
            float margin = Evaluate(candidate, sets, perPiece, out var worst);
            output.WriteLine(string.Format(c, "step {0,3} {1:0.000} ({2}): {3}", step, margin, worst, Describe(candidate)));
            if (margin >= bestMargin)
            {
                (best, bestMargin, bestWorst) = (candidate, margin, worst);
                output.WriteLine("  kept");
            }
        }
        output.WriteLine(string.Format(c, "best {0:0.000} ({1}): {2}", bestMargin, bestWorst, Describe(best)));
    }

    /// <summary>The worst margin over every band and every set, and where it is.</summary>
    private static float Evaluate(RivalCharacter[] characters, int[] sets, float[] perPiece, out string worst)
    {
        var races = new List<RivalRaceResult>[sets.Length][];
        Parallel.For(0, sets.Length, s => races[s] = RivalBands.Race(sets[s], perPiece, characters));
        float margin = float.PositiveInfinity;
        worst = "";
        for (int s = 0; s < sets.Length; s++)
            for (int b = 0; b < races[s].Length; b++)
            {
                float m = RivalBands.Margin(races[s][b], characters);
                if (m < margin) (margin, worst) = (m, $"seeds {sets[s]} level {RivalBands.Bands[b].LevelNo + 1}");
            }
        return margin;
    }

    /// <summary>Moves one or two of a character's values by a small step, or none.</summary>
    private static RivalCharacter Nudge(RivalCharacter ch, Random random)
    {
        float Step(float size) => random.Next(3) switch { 0 => -size, 1 => 0, _ => size };
        return ch with
        {
            SpeedFactor = MathF.Round(ch.SpeedFactor + Step(0.004f), 3),
            FirstDecisionOffset = MathF.Round(ch.FirstDecisionOffset + Step(0.1f), 1),
            DecisionInterval = random.Next(4) == 0 ? MathF.Round(ch.DecisionInterval + Step(0.1f), 1) : ch.DecisionInterval,
        };
    }

    private static string Describe(RivalCharacter[] characters) => string.Join("; ", characters.Select(ch => string.Format(
        CultureInfo.InvariantCulture, "{0} {1:0.0} s {2:0.0} s ×{3:0.000}", ch.Name, ch.DecisionInterval, ch.FirstDecisionOffset, ch.SpeedFactor)));
}
