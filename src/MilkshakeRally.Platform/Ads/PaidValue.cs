namespace MilkshakeRally.Platform.Ads;

/// <summary>What one impression earned: an amount in millionths of the currency, and the currency's code.</summary>
public readonly record struct PaidValue(long Amount, string CurrencyCode);
