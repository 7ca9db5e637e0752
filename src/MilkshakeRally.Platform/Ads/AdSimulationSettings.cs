namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// The numbers behind an <see cref="AdSimulationProfile"/>. Every value is read at the moment it is needed,
/// so a changed setting takes effect with the next load, show or start. Tests copy a profile's settings
/// with <c>with { … }</c> to pin one behaviour.
/// </summary>
public sealed record AdSimulationSettings
{
    public AdSimulationProfile Profile { get; init; }

    /// <summary>Chance that a load of a well-formed ad unit finds an ad.</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Real seconds a load takes, drawn uniformly between the two.</summary>
    public double MinLoadSeconds { get; init; }
    public double MaxLoadSeconds { get; init; }

    /// <summary>Relative weights of the error codes of loads that do not fill.</summary>
    public double NoFillWeight { get; init; } = 1;
    public double NetworkErrorWeight { get; init; }
    public double InternalErrorWeight { get; init; }

    /// <summary>Chance that showing a loaded full-screen ad fails instead.</summary>
    public double DisplayFailureRate { get; init; }

    /// <summary>Real seconds an SDK start takes.</summary>
    public double StartSeconds { get; init; }

    /// <summary>Chance that the direct ad SDK's start completes without a status.</summary>
    public double StartFailureRate { get; init; }

    /// <summary>How many of the direct ad SDK's two adapters start ready.</summary>
    public int ReadyAdapters { get; init; } = 2;

    /// <summary>Relative weights of the ways a fully watched rewarded ad reports its reward.</summary>
    public double RewardThenCloseWeight { get; init; } = 1;
    public double CloseThenRewardWeight { get; init; }
    public double CloseWithoutRewardWeight { get; init; }

    /// <summary>The reward every rewarded ad grants.</summary>
    public string RewardLabel { get; init; } = "reward";
    public int RewardAmount { get; init; } = 1;

    /// <summary>Countdowns of the full-screen ads, in real seconds.</summary>
    public float InterstitialSeconds { get; init; } = 5;
    public float RewardedSeconds { get; init; } = 15;
    public float AppOpenSeconds { get; init; } = 5;

    /// <summary>A full-screen ad closes itself when its countdown ends (for runs with no one to click).</summary>
    public bool CloseWhenDone { get; init; }

    /// <summary>
    /// A full-screen ad takes the app to the background while it is up and back to the foreground when it
    /// closes, as some phones report it. Off by default: the foreground notice comes a frame after the ad's own
    /// closed notice, so the return counted as a new visit and an app-open ad followed every closed ad.
    /// </summary>
    public bool FullScreenAdsLeaveApp { get; init; }

    /// <summary>Real seconds a consent-information update or a form load takes.</summary>
    public double ConsentSeconds { get; init; }

    /// <summary>Chance that a consent-information update or a form load fails.</summary>
    public double ConsentFailureRate { get; init; }

    /// <summary>A copy whose fully watched rewarded ads always report in <paramref name="order"/>.</summary>
    public AdSimulationSettings WithRewardOrder(RewardNoticeOrder order) => this with
    {
        RewardThenCloseWeight = order == RewardNoticeOrder.RewardThenClose ? 1 : 0,
        CloseThenRewardWeight = order == RewardNoticeOrder.CloseThenReward ? 1 : 0,
        CloseWithoutRewardWeight = order == RewardNoticeOrder.CloseWithoutReward ? 1 : 0,
    };

    public static AdSimulationSettings For(AdSimulationProfile profile) => profile switch
    {
        AdSimulationProfile.Flaky => new AdSimulationSettings
        {
            Profile = profile,
            FillRate = 0.5,
            MinLoadSeconds = 1,
            MaxLoadSeconds = 6,
            NoFillWeight = 3,
            NetworkErrorWeight = 4,
            InternalErrorWeight = 3,
            DisplayFailureRate = 0.15,
            StartSeconds = 2,
            StartFailureRate = 0.3,
            ReadyAdapters = 1,
            RewardThenCloseWeight = 4,
            CloseThenRewardWeight = 3,
            CloseWithoutRewardWeight = 3,
            ConsentSeconds = 1.5,
            ConsentFailureRate = 0.2,
        },
        AdSimulationProfile.None => new AdSimulationSettings
        {
            Profile = profile,
            FillRate = 0,
            MinLoadSeconds = 0.5,
            MaxLoadSeconds = 1.5,
            StartSeconds = 0.5,
            ReadyAdapters = 0,
            ConsentSeconds = 0.5,
        },
        AdSimulationProfile.Instant => new AdSimulationSettings { Profile = profile },
        _ => new AdSimulationSettings
        {
            Profile = AdSimulationProfile.Normal,
            FillRate = 0.9,
            MinLoadSeconds = 0.8,
            MaxLoadSeconds = 2.5,
            NoFillWeight = 7,
            NetworkErrorWeight = 2,
            InternalErrorWeight = 1,
            DisplayFailureRate = 0.02,
            StartSeconds = 0.5,
            RewardThenCloseWeight = 80,
            CloseThenRewardWeight = 15,
            CloseWithoutRewardWeight = 5,
            ConsentSeconds = 0.5,
        },
    };

    /// <summary>Reads a profile name as given to <c>--ads</c>: normal, flaky, none or instant (any case).</summary>
    public static bool TryParseProfile(string? text, out AdSimulationProfile profile)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "normal": profile = AdSimulationProfile.Normal; return true;
            case "flaky": profile = AdSimulationProfile.Flaky; return true;
            case "none": profile = AdSimulationProfile.None; return true;
            case "instant": profile = AdSimulationProfile.Instant; return true;
            default: profile = AdSimulationProfile.Normal; return false;
        }
    }
}
