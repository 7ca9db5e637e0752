namespace MilkshakeRally.Platform.UI;

/// <summary>Where a text label's block of lines sits up and down its rectangle.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
