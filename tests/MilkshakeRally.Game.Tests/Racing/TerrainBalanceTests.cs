/*
 * Runs every shape over every terrain through TerrainBalance.Table, then requires of each terrain
 * a margin of at least TerrainBalance.RequiredMargin, gathering the shortfalls so that one slow
 * run reports them all.
 */
using Xunit.Abstractions;

namespace MilkshakeRally.Game.Tests.Racing;

public class TerrainBalanceTests(ITestOutputHelper output)
{
    [Fact]
    [Trait("Category", "Slow")] // every shape over every terrain: skipped by a quick run, CI runs it
    public void On_every_terrain_the_shape_made_for_it_is_the_fastest_by_a_quarter()
    {
        var times = TerrainBalance.Table();
        output.WriteLine(TerrainBalance.Format(times));
        var failures = new List<string>();
        for (int t = 0; t < TerrainBalance.Terrains.Length; t++)
        {
            // A terrain with no margin at all is a failure too, reported as "none".
            var margin = TerrainBalance.Margin(times, t);
            if (margin is not { } m || m < TerrainBalance.RequiredMargin)
                failures.Add($"{TerrainBalance.Terrains[t].Name}: margin {margin?.ToString("0.00") ?? "none"}");
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures) + "\n" + TerrainBalance.Format(times));
    }
}
