namespace MilkshakeRally.Platform.UI;

/// <summary>Where a text label's lines sit across its rectangle.</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
