using System.Numerics;

namespace MilkshakeRally.Platform.Physics;

/// <summary>A collider in a broadphase cell, with a copy of its world bounds so a query can reject it without touching the collider.</summary>
internal struct GridEntry
{
    public Collider Collider;
    public Vector3 Min;
    public Vector3 Max;
}
