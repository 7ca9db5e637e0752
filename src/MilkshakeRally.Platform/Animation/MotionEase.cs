namespace MilkshakeRally.Platform.Animation;

/// <summary>How a track moves between two keys.</summary>
public enum MotionEase
{
    /// <summary>At an even pace.</summary>
    Linear,
    /// <summary>Gently out of one key and into the next.</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
