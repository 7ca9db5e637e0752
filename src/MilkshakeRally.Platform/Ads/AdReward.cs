namespace MilkshakeRally.Platform.Ads;

/// <summary>The reward a rewarded ad grants once watched to the end: a label and an amount.</summary>
public readonly record struct AdReward(string Label, int Amount);
