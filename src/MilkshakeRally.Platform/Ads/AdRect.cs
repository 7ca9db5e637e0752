namespace MilkshakeRally.Platform.Ads;

/// <summary>A rectangle on the screen in pixels, from the top-left corner.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height);
