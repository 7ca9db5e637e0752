namespace MilkshakeRally.Platform.UI;

/// <summary>How an <see cref="Image"/> shows only part of itself according to its fill amount.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    /// <summary>A strip growing from the left or the right edge.</summary>
    Horizontal,
    /// <summary>A strip growing from the bottom or the top edge.</summary>
    Vertical,
    /// <summary>A pie sweeping around the centre, starting at the origin's edge.</summary>
    Radial360,
}
