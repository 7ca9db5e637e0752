namespace MilkshakeRally.Platform.Audio;

/// <summary>The mix a source plays in: each has its own volume under the master volume.</summary>
public enum AudioChannel
{
    /// <summary>Short sounds and the racers' engines (the default).</summary>
    Effects,
    Music,
}
