/*
 * Stores a capsule's dimensions in local space and turns them into a world-space segment and
 * radius in BuildShape, with each setter calling ShapeChanged after storing its value.
 */
using System.Numerics;

namespace MilkshakeRally.Platform.Physics;

/// <summary>A capsule along one local axis of its object, turned with the object's rotation.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private ColliderAxis _direction = ColliderAxis.Y;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>Full length including both rounded ends; never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        // Only negatives are clamped here; the minimum of twice the radius is applied in
        // BuildShape, so the getter can return a smaller height.
        set { _height = MathF.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>The local axis the capsule's length runs along.</summary>
    public ColliderAxis Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    internal override WorldShape BuildShape()
    {
        // Mirrored objects have negative scale, which would otherwise give a negative length or
        // radius.
        var scale = Vector3.Abs(Anchor.LossyScale);
        float axisScale, radiusScale;
        Vector3 localAxis;
        switch (_direction)
        {
            case ColliderAxis.X:
                axisScale = scale.X;
                // The cross-section must stay round, so the larger sideways scale wins: scale (1,
                // 2, 3) turns radius 0.5 into 1.5.
                radiusScale = MathF.Max(scale.Y, scale.Z);
                localAxis = Vector3.UnitX;
                break;
            case ColliderAxis.Z:
                axisScale = scale.Z;
                radiusScale = MathF.Max(scale.X, scale.Y);
                localAxis = Vector3.UnitZ;
                break;
            default:
                axisScale = scale.Y;
                radiusScale = MathF.Max(scale.X, scale.Z);
                localAxis = Vector3.UnitY;
                break;
        }
        float r = _radius * radiusScale;
        // Half the distance between the end-sphere centres: height 2 and radius 0.5 give 0.5 at
        // unit scale. A height below twice the radius gives 0, which leaves a sphere.
        float halfSegment = MathF.Max(_height * axisScale * 0.5f - r, 0f);
        var center = Anchor.TransformPoint(_center);
        // Rotated only, so it keeps unit length; halfSegment already includes the scale.
        var axis = Vector3.Transform(localAxis, Anchor.Rotation);
        return WorldShape.Capsule(center - axis * halfSegment, center + axis * halfSegment, r);
    }
}
