namespace MilkshakeRally.Platform.Ads;

/// <summary>Whether the app is in front of the player or behind something else.</summary>
public enum AppState
{
    Background,
    Foreground,
}
