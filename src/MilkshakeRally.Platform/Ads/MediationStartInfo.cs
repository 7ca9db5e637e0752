namespace MilkshakeRally.Platform.Ads;

/// <summary>What the mediation ad SDK's start notice carries.</summary>
public sealed class MediationStartInfo
{
    internal MediationStartInfo(int networks) => Networks = networks;

    /// <summary>How many simulated networks the SDK mediates between.</summary>
    public int Networks { get; }

    /// <summary>Always true: nothing here reaches a real network.</summary>
    public bool IsSimulated => true;
}
