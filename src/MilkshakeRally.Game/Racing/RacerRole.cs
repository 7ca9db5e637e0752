namespace MilkshakeRally.Game.Racing;

/// <summary>Where the player's racer and a rival differ; everything else about racing is shared.</summary>
public enum RacerRole
{
    /// <summary>Moves whenever enabled, locks its lane only during the race, collects milkshakes,
    /// and its scooty probes ahead for blockers.</summary>
    Player,

    /// <summary>Does nothing until the race starts, always locks its lane, reports its finish once,
    /// and its scooty never probes ahead.</summary>
    Rival,
}
