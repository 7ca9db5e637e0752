namespace MilkshakeRally.Platform.Graphics;

/// <summary>How the renderer draws an emitter's particles.</summary>
public enum ParticleLook
{
    /// <summary>Soft round puffs that always face the camera (smoke, sparkle, spray).</summary>
    SoftDot,

    /// <summary>Hard-edged spinning squares (confetti).</summary>
    Square,
}
