using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Physics;

/// <summary>
/// Base of every collider: a solid or trigger volume on its object's layer. A collider takes part in the
/// physics while it runs (enabled, on an active object); its world shape follows its object's anchor point.
/// </summary>
public abstract class Collider : Component, IAnchorWatcher
{
    private WorldShape _shape;
    private int _shapeVersion;
    private bool _shapeValid;

    // Registration with the world: reset on clones, which copy fields one by one.
    internal PhysicsWorld? World;
    internal int Slot = -1;
    internal bool IsDynamic;
    internal bool OnDynamicBody;
    internal int CellLo, CellHi;
    internal bool MovePending;
    internal int Stamp;

    /// <summary>A trigger is never hit by rays, movers or bodies; a racer overlapping it gets a trigger entry instead.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The world-space box around this collider.</summary>
    public Bounds Bounds => Shape.Bounds;

    /// <summary>True while the world knows this collider (it is running).</summary>
    public bool IsRegistered => World is not null;

    /// <summary>
    /// Casts a ray against this collider alone, whatever its layer or trigger flag.
    /// A ray that starts inside misses; a zero or negative length hits nothing.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float length, out RayHit hit)
    {
        hit = RayHit.None;
        if (!(length > 0) || !float.IsFinite(length)) return false;
        float len2 = direction.LengthSquared();
        if (!(len2 > 1e-12f) || !float.IsFinite(len2)) return false;
        var dir = direction / MathF.Sqrt(len2);
        if (!Geometry.RayShape(Shape, origin, dir, length, out float t, out var n)) return false;
        hit = new RayHit(this, origin + dir * t, n, t);
        return true;
    }

    /// <summary>The world shape, rebuilt when the anchor or a shape setting changed.</summary>
    internal ref readonly WorldShape Shape
    {
        get
        {
            int version = Anchor.Version;
            if (!_shapeValid || _shapeVersion != version)
            {
                _shape = BuildShape();
                _shapeVersion = version;
                _shapeValid = true;
            }
            return ref _shape;
        }
    }

    /// <summary>Takes <paramref name="shape"/> as the world shape at the anchor's current place (the physics step moved it there).</summary>
    internal void SeedShape(in WorldShape shape)
    {
        _shape = shape;
        _shapeVersion = Anchor.Version;
        _shapeValid = true;
    }

    /// <summary>This collider's volume at its object's current place.</summary>
    internal abstract WorldShape BuildShape();

    /// <summary>Subclasses call this when a size or offset changes.</summary>
    protected void ShapeChanged()
    {
        _shapeValid = false;
        World?.OnColliderMoved(this);
    }

    void IAnchorWatcher.OnAnchorMoved() => World?.OnColliderMoved(this);

    protected internal override void OnEnabled() => Engine.Physics.Register(this);

    protected internal override void OnDisabled() => World?.Unregister(this);

    protected internal override void OnDestroyed() => World?.Unregister(this);

    protected internal override void OnCloned()
    {
        World = null;
        Slot = -1;
        IsDynamic = false;
        OnDynamicBody = false;
        CellLo = CellHi = 0;
        MovePending = false;
        Stamp = 0;
        _shapeValid = false;
    }
}
