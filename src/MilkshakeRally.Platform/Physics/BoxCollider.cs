using System.Numerics;

namespace MilkshakeRally.Platform.Physics;

/// <summary>A box turned with its object's rotation and stretched by its scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The box's full size in the object's local space (before scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Abs(value); ShapeChanged(); }
    }

    internal override WorldShape BuildShape() =>
        WorldShape.Box(Anchor.TransformPoint(_center), Anchor.Rotation, _size * Anchor.LossyScale * 0.5f);
}
