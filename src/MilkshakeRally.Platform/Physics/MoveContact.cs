using System.Numerics;

namespace MilkshakeRally.Platform.Physics;

/// <summary>The first touch of one collider during a move: where, its normal, and which part of the capsule.</summary>
internal struct MoveContact
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public CollisionFlags Part;
}
