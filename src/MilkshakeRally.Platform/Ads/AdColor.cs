namespace MilkshakeRally.Platform.Ads;

/// <summary>A colour of a banner's background, 0–255 per channel; alpha 0 is fully transparent.</summary>
public readonly record struct AdColor(byte R, byte G, byte B, byte A)
{
    /// <summary>The background of a banner nobody coloured: opaque black.</summary>
    public static readonly AdColor Black = new(0, 0, 0, 255);
}
