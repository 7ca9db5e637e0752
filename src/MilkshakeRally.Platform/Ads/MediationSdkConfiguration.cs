namespace MilkshakeRally.Platform.Ads;

/// <summary>What the mediation ad SDK's start notice carries.</summary>
public sealed class MediationSdkConfiguration
{
    internal MediationSdkConfiguration(string countryCode, bool isTestMode)
    {
        CountryCode = countryCode;
        IsTestMode = isTestMode;
    }

    /// <summary>Two-letter country the SDK thinks the player is in.</summary>
    public string CountryCode { get; }

    /// <summary>Always true: nothing here reaches a real network.</summary>
    public bool IsTestMode { get; }
}
