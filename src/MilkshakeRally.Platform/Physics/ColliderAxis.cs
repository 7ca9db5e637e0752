namespace MilkshakeRally.Platform.Physics;

/// <summary>The local axis along which a capsule collider's length runs.</summary>
public enum ColliderAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
