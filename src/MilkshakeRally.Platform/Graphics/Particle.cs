using System.Numerics;

namespace MilkshakeRally.Platform.Graphics;

/// <summary>One live particle. Position is in world space, or in the emitter's space for a local emitter.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>Current size (edge length in world units).</summary>
    public float Size;

    /// <summary>Current colour, after the colour over life.</summary>
    public Color4 Color;

    /// <summary>The colour picked at birth (from the palette, or white).</summary>
    public Color4 BaseColor;

    /// <summary>Spin angle in degrees (squares and confetti tumble).</summary>
    public float Rotation;

    public float Spin;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float LifeFraction => Lifetime > 0 ? Age / Lifetime : 1f;
}
