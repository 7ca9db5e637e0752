using System.Numerics;
using MilkshakeRally.Game.Racing;

namespace MilkshakeRally.Game.Tests.Racing;

public class RaceTests
{
    // A 40 m track from the origin along z.
    [Theory]
    [InlineData(40f, 0f, 0f)]      // on the start
    [InlineData(40f, 10f, 0.25f)]
    [InlineData(40f, 40f, 1f)]     // on the line
    [InlineData(40f, 90f, 1f)]     // past it: clamped
    [InlineData(40f, -20f, 0.5f)]  // behind the start counts by distance, as the bars always have
    [InlineData(0f, 5f, 1f)]       // a track of no length (only a finish line) counts as run
    public void Progress_is_the_straight_line_distance_from_the_start_over_the_length_clamped(float length, float z, float fraction)
    {
        var race = new Race();
        race.Measure(Vector3.Zero, new Vector3(0, 0, length));
        Assert.Equal(fraction, race.Fraction(new Vector3(0, 0, z), Vector3.Zero), 4);
    }
}
