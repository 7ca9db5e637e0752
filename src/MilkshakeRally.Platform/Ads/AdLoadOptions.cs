namespace MilkshakeRally.Platform.Ads;

/// <summary>A request for an ad. The game always sends a fresh one with no options.</summary>
public sealed class AdLoadOptions
{
}
