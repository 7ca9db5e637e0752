using System.Numerics;

namespace MilkshakeRally.Game.Racing;

/// <summary>
/// One race of the game scene as plain state: the four racers, whether the race is on, the finish order that
/// makes the player's place, and how far along the track each racer is. <see cref="GameController"/> keeps
/// the fields and operations by which the rest of the game knows these and forwards to this.
/// </summary>
public sealed class Race
{
    /// <summary>The player's engine sound in a race; the rivals' is quieter.</summary>
    private const float PlayerRaceVolume = 1f;
    private const float RivalRaceVolume = 0.6f;

    /// <summary>The player's racer (scene data).</summary>
    public ShapeShiftingPlayer Player { get; set; } = null!;

    /// <summary>The rivals, yellow, green, red (scene data).</summary>
    public ShapeShiftingAI[] Rivals { get; set; } = null!;

    /// <summary>On from the tap until the race is left: the racers move and the bars follow them.</summary>
    public bool IsRunning { get; set; }

    /// <summary>Racers over the line so far, rivals and player.</summary>
    public int Finished { get; private set; }

    /// <summary>The player's place (1–4) once over the line; 0 before.</summary>
    public int Place { get; private set; }

    /// <summary>Straight-line distance from the start to the finish line of the current track.</summary>
    public float Length { get; set; }

    /// <summary>Measures the track from <paramref name="start"/> to <paramref name="finish"/>.</summary>
    public void Measure(Vector3 start, Vector3 finish) => Length = Vector3.Distance(start, finish);

    /// <summary>How much of the track a racer at <paramref name="racer"/> has run: its straight-line distance from
    /// <paramref name="start"/> over the length, clamped to 0–1. A track of no length (only a finish line) counts as run.</summary>
    public float Fraction(Vector3 racer, Vector3 start) =>
        Length > 0 ? Math.Clamp(Vector3.Distance(racer, start) / Length, 0f, 1f) : 1f;

    /// <summary>A rival over the line: counted, and it stops where it is.</summary>
    public void RivalFinished(ShapeShiftingAI rival)
    {
        Finished++;
        rival.StopRacing();
    }

    /// <summary>The player over the line: its place is one more than the racers already in.</summary>
    public void PlayerFinished()
    {
        Finished++;
        Place = Finished;
    }

    /// <summary>Nobody is over the line yet.</summary>
    public void ClearStandings()
    {
        Finished = 0;
        Place = 0;
    }

    /// <summary>Lets the racers go: enabled, at their race volumes, the rivals' decision clocks started.</summary>
    public void LetGo()
    {
        Player.Enabled = true;
        Player.source.Volume = PlayerRaceVolume;
        foreach (var rival in Rivals)
        {
            rival.Enabled = true;
            rival.SetLastDecisionTime();
            rival.source.Volume = RivalRaceVolume;
        }
    }

    /// <summary>Holds the racers: disabled and silent.</summary>
    public void Hold()
    {
        Player.source.Volume = 0;
        Player.Enabled = false;
        foreach (var rival in Rivals)
        {
            rival.Enabled = false;
            rival.source.Volume = 0;
        }
    }

    /// <summary>Rivals still on the track stand where they are.</summary>
    public void HaltRivals()
    {
        foreach (var rival in Rivals) rival.racer.Halt();
    }

    /// <summary>Every racer reads its upgrade bonuses again.</summary>
    public void ReloadUpgrades()
    {
        Player.UpdateAdditionalSpeeds();
        foreach (var rival in Rivals) rival.UpdateAdditionalSpeeds();
    }

    /// <summary>Puts the racers on their start points in Human shape. Human comes first, so a transition still
    /// under way cannot turn a racer into a vehicle on the start line, and vehicle physics are off before the
    /// racers are put there.</summary>
    /// <param name="rivalStarts">The rivals' start points, in the order of <see cref="Rivals"/>.</param>
    public void ToStartPoints(Vector3 playerStart, ReadOnlySpan<Vector3> rivalStarts)
    {
        Player.SendBackToHuman();
        foreach (var rival in Rivals) rival.SendBackToHuman();
        Player.Anchor.Position = playerStart;
        for (int i = 0; i < Rivals.Length && i < rivalStarts.Length; i++) Rivals[i].Anchor.Position = rivalStarts[i];
    }
}
