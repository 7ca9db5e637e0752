namespace MilkshakeRally.Game.Flow;

/// <summary>How a screen comes up: in place of the base screen, or stacked above it.</summary>
public enum ScreenKind
{
    /// <summary>Replaces the base screen before it.</summary>
    Base,
    /// <summary>Stacks above the screen under it.</summary>
    Popup,
}
