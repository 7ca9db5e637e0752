namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// How a rewarded ad that was watched to the end reports it. Real networks give no guarantee of order, and
/// some never send the reward at all; the game must cope with each.
/// </summary>
public enum RewardNoticeOrder
{
    /// <summary>The reward notice comes when the countdown ends, before the hidden notice.</summary>
    RewardThenClose,

    /// <summary>The reward notice comes right after the hidden notice.</summary>
    CloseThenReward,

    /// <summary>Only the hidden notice comes.</summary>
    CloseWithoutReward,
}
