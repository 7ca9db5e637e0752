using MilkshakeRally.Platform;

namespace MilkshakeRally.Game.Content;

/// <summary>
/// What sets one rival apart from the other two: its lane, how often it looks at the track, when it looks for
/// the first time, and a small factor on every speed of its tuning. The decision rules stay the same for all
/// three; a character only sets their values and their timing. docs/rivals.md describes the three and the
/// races they give.
/// </summary>
/// <param name="Lane">Index into the track's lanes (0 is the player's).</param>
/// <param name="DecisionInterval">Seconds between two decisions.</param>
/// <param name="FirstDecisionOffset">Added to the race start when the decision clock starts: below zero the first
/// decision comes sooner than one interval after the start, above zero later.</param>
/// <param name="SpeedFactor">Applied to every full and reduced speed of the rival's tuning.</param>
[Shared]
public sealed record RivalCharacter(string Name, int Lane, float DecisionInterval, float FirstDecisionOffset, float SpeedFactor)
{
    /// <summary>Quick: looks often and first, well before the others; a touch slow in every shape.</summary>
    public static readonly RivalCharacter Yellow = new("Yellow", 1, 1.9f, -0.6f, 0.974f);

    /// <summary>Steady: looks a little less often than the default clock, its first look on it; the fastest in every shape.</summary>
    public static readonly RivalCharacter Green = new("Green", 2, 2.3f, -0.3f, 1.026f);

    /// <summary>Stubborn: the last to look and slow to change its mind; a touch fast.</summary>
    public static readonly RivalCharacter Red = new("Red", 3, 2.8f, -0.5f, 1.01f);

    /// <summary>The three rivals in race order (yellow, green, red).</summary>
    public static readonly RivalCharacter[] All = { Yellow, Green, Red };

    /// <summary>Sets the character's decision timing on <paramref name="ai"/>; the speeds are set with the tuning.</summary>
    public void ApplyTiming(ShapeShiftingAI ai)
    {
        ai.decisionInterval = DecisionInterval;
        ai.firstDecisionOffset = FirstDecisionOffset;
    }
}
