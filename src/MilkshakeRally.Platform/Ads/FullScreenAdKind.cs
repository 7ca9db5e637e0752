namespace MilkshakeRally.Platform.Ads;

/// <summary>The kinds of ad that cover the whole screen.</summary>
public enum FullScreenAdKind
{
    Interstitial,
    Rewarded,
    AppOpen,
}
