namespace MilkshakeRally.Platform.Ads;

/// <summary>What a consent-information update passes.</summary>
public sealed class ConsentUpdateRequest
{
    /// <summary>The user is under the age of consent.</summary>
    public bool UnderAgeOfConsent { get; init; }

    public ConsentDebugSettings? DebugSettings { get; init; }
}
