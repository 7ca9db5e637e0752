using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Physics;

/// <summary>What a ray cast found: the collider, the point and surface normal there, and the distance along the ray.
/// The empty record (<see cref="None"/>) has no collider.</summary>
public readonly record struct RayHit(Collider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The empty record: nothing was hit.</summary>
    public static RayHit None => default;

    /// <summary>True when a collider was hit.</summary>
    public bool HasHit => Collider is not null;

    /// <summary>The scene object of the collider hit, or null.</summary>
    public SceneObject? Object => Collider?.Object;
}
