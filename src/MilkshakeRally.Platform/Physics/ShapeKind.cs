namespace MilkshakeRally.Platform.Physics;

/// <summary>The two primitives every collider reduces to in world space.</summary>
internal enum ShapeKind : byte
{
    /// <summary>An oriented box (box and mesh colliders).</summary>
    Box,

    /// <summary>A segment swept by a sphere (capsule colliders and character movers).</summary>
    Capsule,
}
