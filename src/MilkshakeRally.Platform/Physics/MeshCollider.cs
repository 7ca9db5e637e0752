using System.Numerics;

namespace MilkshakeRally.Platform.Physics;

/// <summary>
/// A mesh's volume, taken as the box of its local bounds and turned and scaled with its object.
/// Fill the bounds from the mesh's vertices with <see cref="FitPoints"/> or set them directly.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public MeshCollider() { }

    /// <summary>A collider with the given local bounds.</summary>
    public MeshCollider(Vector3 center, Vector3 size)
    {
        _center = center;
        _size = Vector3.Abs(size);
    }

    /// <summary>Centre of the mesh's bounds in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Full size of the mesh's bounds in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Abs(value); ShapeChanged(); }
    }

    /// <summary>Sets the local bounds to the box around <paramref name="vertices"/> (unchanged when there are none).</summary>
    public void FitPoints(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.IsEmpty) return;
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        _center = (min + max) * 0.5f;
        _size = max - min;
        ShapeChanged();
    }

    internal override WorldShape BuildShape() =>
        WorldShape.Box(Anchor.TransformPoint(_center), Anchor.Rotation, _size * Anchor.LossyScale * 0.5f);
}
