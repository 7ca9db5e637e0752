namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// The size of a banner in pixels. An anchored adaptive size follows the screen: its width may be
/// <see cref="ScreenWidth"/>, and its height is picked from the width and the screen's height.
/// </summary>
public sealed record BannerSize(int Width, int Height, bool IsAnchoredAdaptive)
{
    /// <summary>A width that means "as wide as the screen".</summary>
    public const int ScreenWidth = -1;

    /// <summary>The standard banner, 320 × 50.</summary>
    public static readonly BannerSize StandardBanner = new(320, 50, false);

    /// <summary>The medium rectangle, 300 × 250.</summary>
    public static readonly BannerSize MediumRectangle = new(300, 250, false);

    /// <summary>An anchored adaptive banner <paramref name="width"/> wide (or <see cref="ScreenWidth"/>).</summary>
    public static BannerSize AnchoredAdaptive(int width) => new(width, 0, true);

    /// <summary>The width on a screen <paramref name="screenWidth"/> pixels wide.</summary>
    public int WidthOn(int screenWidth) => Width == ScreenWidth ? screenWidth : Width;

    /// <summary>The height on a screen of the given size.</summary>
    public int HeightOn(int screenWidth, int screenHeight)
    {
        if (!IsAnchoredAdaptive) return Height;
        // Adaptive banners keep the standard banner's shape up to a strip of at most 15 % of the screen,
        // between 50 and 90 pixels, whatever the orientation.
        int width = WidthOn(screenWidth);
        double height = Math.Min(width * 50.0 / 320.0, screenHeight * 0.15);
        return (int)Math.Clamp(Math.Round(height), 50, 90);
    }
}
