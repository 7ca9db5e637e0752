namespace MilkshakeRally.Game.Automation;

/// <summary>How well the autoplay bot races.</summary>
public enum BotSkill
{
    /// <summary>Looks at the track every half second from the start and takes the right shape at once.</summary>
    Best,

    /// <summary>Decides like a rival: the same rules on the rivals' default clock (2 s, the first after 2 s).</summary>
    Average,

    /// <summary>Stays on foot while any rival still races; then, its place settled, plays on as the best bot.</summary>
    Never,
}
