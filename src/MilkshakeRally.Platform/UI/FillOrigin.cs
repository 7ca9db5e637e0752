namespace MilkshakeRally.Platform.UI;

/// <summary>
/// Where a fill starts. Horizontal fills use Left or Right (anything else reads as Left); vertical fills use
/// Bottom or Top (anything else reads as Bottom); radial fills start at the middle of the named edge.
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
