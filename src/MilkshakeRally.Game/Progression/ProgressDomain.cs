namespace MilkshakeRally.Game.Progression;

/// <summary>
/// The values a stored key can take: from <see cref="Min"/> to <see cref="Max"/>. A value outside is pulled to the
/// nearer end, or set to <see cref="Reset"/> when one is given (a flag whose meaning a clamp would change).
/// </summary>
internal readonly record struct ProgressDomain(int Min, int Max, int? Reset = null)
{
    public bool Holds(int value) => value >= Min && value <= Max;

    public int Correct(int value) => Holds(value) ? value : Reset ?? Math.Clamp(value, Min, Max);
}
