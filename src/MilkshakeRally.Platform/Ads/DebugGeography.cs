namespace MilkshakeRally.Platform.Ads;

/// <summary>Where the consent SDK should pretend the device is, for testing the consent flow.</summary>
public enum DebugGeography
{
    /// <summary>No pretending: the device's own geography counts.</summary>
    Disabled,

    /// <summary>In the European Economic Area, where consent is required.</summary>
    Eea,

    /// <summary>Outside it, where consent is not required.</summary>
    NotEea,
}
