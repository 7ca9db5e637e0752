namespace MilkshakeRally.Platform.Ads;

/// <summary>Test settings of a consent-information update. This desktop always counts as a test device,
/// so the debug geography applies whatever ids are listed.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography Geography { get; init; } = DebugGeography.Disabled;

    /// <summary>Hashed ids of the developer's test devices: 32 upper-case hexadecimal digits each.</summary>
    public IReadOnlyList<string> HashedTestDeviceIds { get; init; } = Array.Empty<string>();
}
