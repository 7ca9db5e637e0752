namespace MilkshakeRally.Platform.Services;

/// <summary>Uniform random integers from a seedable source.</summary>
[Shared]
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null)
    {
        Seed = seed ?? System.Random.Shared.Next();
        _random = new Random(Seed);
    }

    /// <summary>The seed in use: log it, and the same seed replays the same draws.</summary>
    public int Seed { get; private set; }

    /// <summary>A uniform integer from <paramref name="minInclusive"/> up to, but not including, <paramref name="maxExclusive"/>.
    /// An empty range (max ≤ min) gives <paramref name="minInclusive"/>.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }
}
