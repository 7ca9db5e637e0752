using System.Buffers;
using System.Numerics;

namespace MilkshakeRally.Platform.Physics;

/// <summary>
/// Moves an upright capsule by a displacement, colliding with solid colliders and sliding along them.
/// It climbs steps up to <see cref="StepOffset"/>, walks slopes up to <see cref="SlopeLimit"/>, keeps to the
/// ground on the way down, and applies no gravity of its own. The capsule rests <see cref="SkinWidth"/> off
/// what it touches. After each move every component of the object gets one mover-hit notice per collider touched.
/// The mover is itself a capsule collider that others can hit.
/// </summary>
public sealed class CharacterMover : Collider
{
    private Vector3 _center = new(0f, 1f, 0f);
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.3f;
    private float _skinWidth = 0.05f;
    // Room for a move's usual contacts from the start, so the first hit of a race allocates nothing.
    private const int DeliveryRoom = 8;

    private MoverHit[] _delivery = new MoverHit[DeliveryRoom];
    private bool _delivering;

    internal TriggerSensor? Sensor;

    /// <summary>Centre of the capsule relative to the object's position (scaled, not turned): by default the capsule stands on the position.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0.001f, value); ShapeChanged(); }
    }

    /// <summary>Full height including both rounded ends; never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        set { _height = MathF.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>The steepest ground, in degrees from level, that the mover walks up.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = Math.Clamp(value, 0f, 90f);
    }

    /// <summary>The highest step the mover climbs without help; kept within the capsule's height.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = MathF.Max(0f, value);
    }

    /// <summary>The gap the capsule keeps to what it touches; about a tenth of the radius works well.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = MathF.Max(0.0001f, value);
    }

    /// <summary>True when the last move touched ground with the bottom of the capsule.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The capsule parts that touched something during the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>How far the last move actually took the object.</summary>
    public Vector3 LastDisplacement { get; private set; }

    /// <summary>
    /// Moves by <paramref name="displacement"/> (world units, this frame's share), collides and slides, and
    /// returns the parts of the capsule that touched. Does nothing while the mover is not running.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        var world = World;
        if (world is null) return CollisionFlags.None;
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
            displacement = Vector3.Zero;
        return world.Solver.Move(this, displacement);
    }

    // ---- solver side ----

    internal float ScaledRadius => _radius * MathF.Max(MathF.Abs(Anchor.LossyScale.X), MathF.Abs(Anchor.LossyScale.Z));

    /// <summary>The capsule when the object's position is <paramref name="position"/>.</summary>
    internal WorldShape CapsuleAt(Vector3 position)
    {
        var scale = Anchor.LossyScale;
        float r = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float halfSegment = MathF.Max(_height * MathF.Abs(scale.Y) * 0.5f - r, 0f);
        var c = position + _center * scale;
        return WorldShape.Capsule(c - Vector3.UnitY * halfSegment, c + Vector3.UnitY * halfSegment, r);
    }

    internal override WorldShape BuildShape() => CapsuleAt(Anchor.Position);

    internal void SetResult(CollisionFlags flags, Vector3 moved)
    {
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        LastDisplacement = moved;
    }

    /// <summary>Sends one hit notice per contact to the object's components, from a copy so a handler may move again.</summary>
    internal void Deliver(MoveLog log, Vector3 direction, float length)
    {
        int n = log.Count;
        if (n == 0) return;
        // A handler that moves the mover again delivers from a buffer of its own.
        bool nested = _delivering;
        var buffer = nested ? ArrayPool<MoverHit>.Shared.Rent(n) : _delivery;
        if (buffer.Length < n) buffer = _delivery = new MoverHit[Math.Max(n, DeliveryRoom)];
        for (int i = 0; i < n; i++)
        {
            ref readonly var c = ref log[i];
            buffer[i] = new MoverHit(c.Collider, c.Point, c.Normal, direction, length);
        }
        bool outer = !_delivering;
        _delivering = true;
        try
        {
            for (int i = 0; i < n; i++) ContactHooks.SendMoverHit(Object, buffer[i]);
        }
        finally
        {
            if (outer) _delivering = false;
            Array.Clear(buffer, 0, n);
            if (nested) ArrayPool<MoverHit>.Shared.Return(buffer);
        }
    }

    protected internal override void OnEnabled()
    {
        IsGrounded = false;
        CollisionFlags = CollisionFlags.None;
        base.OnEnabled();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        Sensor = null;
        _delivery = new MoverHit[DeliveryRoom];
        _delivering = false;
        IsGrounded = false;
        CollisionFlags = CollisionFlags.None;
        LastDisplacement = Vector3.Zero;
    }
}
