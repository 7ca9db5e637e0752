using System.Numerics;

namespace MilkshakeRally.Platform.Physics;

/// <summary>
/// The character move. The capsule travels in increments of at most half its radius, so nothing thinner can
/// be skipped; after each increment it is pushed out of what it overlaps, to a skin's distance, and the rest
/// of the motion loses its part into the surface, so it slides (along the crease where two surfaces meet).
/// Walkable ground lifts the capsule and keeps its level speed; ground too steep to walk pushes it only
/// sideways, so it cannot be climbed. When a wall cut the move short, or riding over an edge cost much of it,
/// the move is tried again lifted by the step offset (up, across, down) and kept if it got further and rests
/// on walkable ground at most a step above the feet. A grounded mover that is not rising is then kept on the
/// ground by a short drop of a step's height.
/// </summary>
internal sealed class MoverSolver
{
    private const float ContactTolerance = 1e-3f;
    private const int MaxIncrements = 1024;
    private const int MaxPushes = 4;
    private const int MaxPlanes = 4;
    private const float StepTryShare = 0.9f;

    private readonly PhysicsWorld _world;
    private readonly List<Collider> _candidates = new(64);
    private readonly MoveLog _start = new();
    private readonly MoveLog _main = new();
    private readonly MoveLog _step = new();
    private readonly MoveLog _landing = new();
    private readonly MoveLog _snap = new();
    private readonly Vector3[] _planes = new Vector3[MaxPlanes];
    private int _planeCount;

    // The move in progress.
    private CharacterMover _mover = null!;
    private TriggerSensor? _sensor;
    private float _radius, _skin, _cosSlope, _stepOffset;
    private bool _degenerate;

    public MoverSolver(PhysicsWorld world) => _world = world;

    public CollisionFlags Move(CharacterMover mover, Vector3 displacement)
    {
        _mover = mover;
        _sensor = mover.Sensor;
        var anchor = mover.Anchor;
        var start = anchor.Position;
        var startShape = mover.CapsuleAt(start);
        _radius = startShape.Radius;
        _skin = mover.SkinWidth;
        _cosSlope = MathF.Cos(mover.SlopeLimit * (MathF.PI / 180f));
        float halfHeight = Vector3.Distance(startShape.A, startShape.B) * 0.5f + _radius;
        _stepOffset = MathF.Min(mover.StepOffset, 2f * halfHeight);
        _degenerate = Vector3.DistanceSquared(startShape.A, startShape.B) < 1e-10f;
        bool wasGrounded = mover.IsGrounded;

        // Everything the capsule can reach this move, whatever way it slides.
        float reach = displacement.Length() + _stepOffset + 2f * _skin + _radius + 0.05f;
        _world.GatherForMover(startShape.Min - new Vector3(reach), startShape.Max + new Vector3(reach), mover.Object, _candidates);

        _start.Clear();
        _main.Clear();
        var pos = start;
        var still = Vector3.Zero;
        // Resting contacts before the move are not touches of this move; only overlaps pushed out are.
        Resolve(ref pos, ref still, _start, PushMode.Slide, hasRemaining: false, touchGap: -1e-4f);
        var basePos = pos;
        Slide(ref pos, displacement, _main, PushMode.Slide);
        MoveLog chosen = _main;

        var side = new Vector3(displacement.X, 0f, displacement.Z);
        float sideLength = side.Length();
        var sideDir = sideLength > 1e-6f ? side / sideLength : Vector3.Zero;
        // Try the step when a wall stopped the slide, or when riding over an edge cost a good part of the way.
        if (wasGrounded && _stepOffset > 0 && sideLength > 1e-6f
            && (_main.SideBlocked || Vector3.Dot(pos - basePos, sideDir) < StepTryShare * sideLength))
        {
            _step.Clear();
            _landing.Clear();
            var stepPos = basePos;
            Slide(ref stepPos, Vector3.UnitY * _stepOffset, _step, PushMode.Slide);
            float climbed = stepPos.Y - basePos.Y;
            Slide(ref stepPos, side, _step, PushMode.Slide);
            Slide(ref stepPos, -Vector3.UnitY * (climbed + MathF.Max(0f, -displacement.Y)), _landing, PushMode.Land);
            float feet = startShape.A.Y + (basePos.Y - start.Y) - _radius - _skin;
            if (Vector3.Dot(stepPos - basePos, sideDir) > Vector3.Dot(pos - basePos, sideDir) + 1e-5f && Landed(stepPos, feet))
            {
                _step.Merge(_landing);
                pos = stepPos;
                chosen = _step;
            }
        }

        if (wasGrounded && displacement.Y <= 1e-6f && (chosen.Flags & CollisionFlags.Below) == 0 && _stepOffset > 0)
        {
            _snap.Clear();
            var snapPos = pos;
            Slide(ref snapPos, -Vector3.UnitY * (_stepOffset + _skin), _snap, PushMode.Land);
            if ((_snap.Flags & CollisionFlags.Below) != 0)
            {
                pos = snapPos;
                chosen.Merge(_snap);
            }
        }

        _start.Merge(chosen);
        if (pos != start) anchor.Position = pos;
        mover.SetResult(_start.Flags, pos - start);

        float length = displacement.Length();
        var direction = length > 1e-9f ? displacement / length : Vector3.Zero;
        _candidates.Clear();
        _mover = null!;
        _sensor = null;
        var flags = _start.Flags;
        mover.Deliver(_start, direction, length);
        return flags;
    }

    /// <summary>Moves by <paramref name="delta"/> in increments, pushing out and sliding after each.</summary>
    private void Slide(ref Vector3 pos, Vector3 delta, MoveLog log, PushMode mode)
    {
        float length = delta.Length();
        if (length < 1e-7f) return;
        float maxIncrement = MathF.Max(0.5f * _radius, 0.005f);
        int n = Math.Clamp((int)MathF.Ceiling(length / maxIncrement), 1, MaxIncrements);
        var remaining = delta;
        _planeCount = 0;
        for (int i = 0; i < n; i++)
        {
            var step = remaining / (n - i);
            if (step.LengthSquared() < 1e-14f) break;
            pos += step;
            remaining -= step;
            Resolve(ref pos, ref remaining, log, mode, hasRemaining: true, touchGap: ContactTolerance);
        }
    }

    /// <summary>Pushes the capsule out of the deepest overlap, a few times, logging every touch.</summary>
    private void Resolve(ref Vector3 pos, ref Vector3 remaining, MoveLog log, PushMode mode, bool hasRemaining, float touchGap)
    {
        for (int pass = 0; pass < MaxPushes; pass++)
        {
            var cap = _mover.CapsuleAt(pos);
            float bestDepth = 1e-6f;
            Vector3 bestNormal = default, bestPoint = default, bestCore = default;
            bool found = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                var c = _candidates[i];
                ref readonly var shape = ref c.Shape;
                if (!cap.BoundsOverlap(shape, _skin + ContactTolerance)) continue;
                float sep = Geometry.Separation(cap, shape, out var normal, out var point, out float t);
                if (c.IsTrigger)
                {
                    if (sep < 0) _sensor?.Touch(c);
                    continue;
                }
                if (sep >= _skin + touchGap) continue;
                log.Touch(c, point, normal, PartOf(normal, t));
                float depth = _skin - sep;
                if (depth > bestDepth)
                {
                    bestDepth = depth;
                    bestNormal = normal;
                    bestPoint = point;
                    bestCore = cap.A + (cap.B - cap.A) * t;
                    found = true;
                }
            }
            if (!found) return;

            var push = bestNormal;
            float distance = bestDepth;
            bool lift = bestNormal.Y > 0.05f && (mode == PushMode.Land || bestNormal.Y >= _cosSlope - 1e-4f);
            if (lift)
            {
                // Walkable ground (or anything under a drop) holds the capsule up: lift its core until the
                // contact is a radius and a skin away. Exact on an edge or level ground, short of it on a
                // slope, where the next pass takes the rest; never past it.
                push = Vector3.UnitY;
                float reach = _radius + _skin;
                float dx = bestCore.X - bestPoint.X, dz = bestCore.Z - bestPoint.Z;
                float across2 = dx * dx + dz * dz;
                distance = across2 < reach * reach
                    ? bestPoint.Y - bestCore.Y + MathF.Sqrt(reach * reach - across2)
                    : bestDepth * bestNormal.Y;
                distance = Math.Clamp(distance, 0f, _stepOffset + _skin);
            }
            else if (mode == PushMode.Slide && bestNormal.Y > 1e-4f)
            {
                // Too steep to stand on: push straight out sideways, never up it.
                var level = new Vector3(bestNormal.X, 0f, bestNormal.Z);
                float l = level.Length();
                if (l > 1e-3f)
                {
                    push = level / l;
                    distance = MathF.Min(bestDepth / l, _radius + _skin);
                }
            }
            pos += push * distance;
            if (MathF.Abs(push.Y) < 0.3f) log.SideBlocked = true;
            if (hasRemaining)
            {
                if (lift) Clip(ref remaining, bestNormal, keepLevel: true);
                else Clip(ref remaining, push, keepLevel: false);
            }
        }
    }

    private enum PushMode
    {
        /// <summary>Walkable ground lifts, ground too steep to walk pushes only sideways, walls and ceilings push along their normal.</summary>
        Slide,

        /// <summary>Anything below lifts, however steep: the drop of a step or of the ground snap stops where it lands.</summary>
        Land,
    }

    /// <summary>
    /// Removes the part of the motion that goes into <paramref name="n"/>; against two surfaces, slides along
    /// their crease. With <paramref name="keepLevel"/> the motion is turned upward instead, keeping its level
    /// part, so walking up a slope loses no ground speed.
    /// </summary>
    private void Clip(ref Vector3 remaining, Vector3 n, bool keepLevel)
    {
        float into = Vector3.Dot(remaining, n);
        if (into < 0)
        {
            if (keepLevel) remaining.Y -= into / n.Y;
            else remaining -= into * n;
        }
        for (int j = 0; j < _planeCount; j++)
        {
            var m = _planes[j];
            if (Vector3.Dot(remaining, m) >= -1e-6f) continue;
            var crease = Vector3.Cross(n, m);
            float len2 = crease.LengthSquared();
            if (len2 < 1e-8f) remaining -= Vector3.Dot(remaining, m) * m;
            else
            {
                crease /= MathF.Sqrt(len2);
                remaining = crease * Vector3.Dot(remaining, crease);
            }
            for (int k = 0; k < _planeCount; k++)
                if (Vector3.Dot(remaining, _planes[k]) < -1e-6f) remaining = Vector3.Zero;
            break;
        }
        if (_planeCount < MaxPlanes) _planes[_planeCount++] = n;
        else
        {
            Array.Copy(_planes, 1, _planes, 0, MaxPlanes - 1);
            _planes[MaxPlanes - 1] = n;
        }
    }

    private CollisionFlags PartOf(Vector3 normal, float t)
    {
        if (normal.Y > 1e-4f && (t <= 1e-4f || _degenerate)) return CollisionFlags.Below;
        if (normal.Y < -1e-4f && (t >= 1f - 1e-4f || _degenerate)) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    /// <summary>
    /// Whether the step's drop ended resting on walkable ground at most a step above the feet. The surface
    /// under each contact is read with a short ray just past it, so resting on a step's rounded edge counts
    /// as standing on its top.
    /// </summary>
    private bool Landed(Vector3 pos, float feet)
    {
        var cap = _mover.CapsuleAt(pos);
        float rise = _stepOffset + _skin + 0.05f;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c.IsTrigger) continue;
            ref readonly var shape = ref c.Shape;
            if (!cap.BoundsOverlap(shape, _skin + ContactTolerance)) continue;
            float sep = Geometry.Separation(cap, shape, out var normal, out var point, out float t);
            if (sep >= _skin + ContactTolerance || PartOf(normal, t) != CollisionFlags.Below) continue;
            var across = new Vector3(point.X - cap.A.X, 0f, point.Z - cap.A.Z);
            float l = across.Length();
            var inset = l > 1e-5f ? across / l * 0.01f : Vector3.Zero;
            var origin = point + inset + Vector3.UnitY * rise;
            if (!c.RayCast(origin, -Vector3.UnitY, rise + 0.05f, out var hit)) continue;
            if (hit.Normal.Y >= _cosSlope - 1e-4f && hit.Point.Y - feet <= _stepOffset + 1e-3f) return true;
        }
        return false;
    }
}
