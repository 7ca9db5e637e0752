namespace MilkshakeRally.Platform.Ads;

/// <summary>How the simulated ad networks behave: fill rate, latency and failures (<c>--ads</c>).</summary>
public enum AdSimulationProfile
{
    /// <summary>Most loads fill after a second or two; now and then a miss or a lost reward.</summary>
    Normal,

    /// <summary>Slow, often failing loads with every error code, failed starts and displays.</summary>
    Flaky,

    /// <summary>The networks answer but never have an ad: every load fails with no fill.</summary>
    None,

    /// <summary>Every load fills at the next frame and nothing fails; for tests.</summary>
    Instant,
}
