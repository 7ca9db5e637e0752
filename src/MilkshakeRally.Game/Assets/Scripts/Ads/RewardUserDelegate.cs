namespace MilkshakeRally.Game;

/// <summary>What a rewarded ad grants once it has been watched to the end.</summary>
public delegate void RewardUserDelegate();
