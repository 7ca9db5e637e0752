namespace MilkshakeRally.Platform.Ads;

/// <summary>The user's consent status, as the consent SDK knows it.</summary>
public enum ConsentStatus
{
    /// <summary>No consent information has been fetched yet.</summary>
    Unknown,

    /// <summary>The user is where no consent is needed.</summary>
    NotRequired,

    /// <summary>The user must answer the consent form.</summary>
    Required,

    /// <summary>The user has answered the consent form (either way).</summary>
    Obtained,
}
