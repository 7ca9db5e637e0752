using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Physics;

/// <summary>
/// The engine's physics: the running colliders, rigid bodies and character movers, ray casts, and the
/// per-frame step that moves dynamic bodies and sends trigger entries.
/// <para>
/// Still colliders are filed along z (<see cref="CellSize"/>) and refiled when their anchor moves, so
/// queries cost the same on a short track and a long one. Colliders that move all the time (those on an
/// object with a running character mover or a dynamic body) are kept apart and checked directly.
/// </para>
/// </summary>
[Shared]
public sealed class PhysicsWorld : EngineSystem
{
    protected internal override void Step(Engine engine, float frameTime) => Step(frameTime);

    /// <summary>The most sub-steps one body takes in a frame.</summary>
    public const int MaxSubSteps = 256;

    /// <summary>The default length of one broadphase slice along z.</summary>
    public const float DefaultCellSize = 8f;

    private const float BodySlop = 1e-5f;
    private const float GroundContactGap = 1e-3f;
    private const float GroundNormalMinY = 0.5f;

    private readonly Engine _engine;
    private readonly ChunkedList<Collider> _colliders = new();
    private readonly List<Collider> _dynamic = new();
    private readonly List<Collider> _moved = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly Dictionary<SceneObject, TriggerSensor> _sensorByObject = new(ReferenceEqualityComparer.Instance);
    private readonly List<TriggerSensor> _sensors = new();
    private readonly List<(SceneObject Racer, Collider Trigger)> _entries = new(32);
    private readonly List<Collider> _scratch = new(64);
    private readonly uint[] _layerCollision = new uint[Layers.Count];
    private ZGrid _grid = new(DefaultCellSize);
    private int _stamp;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        Solver = new MoverSolver(this);
        Array.Fill(_layerCollision, uint.MaxValue);
    }

    internal MoverSolver Solver { get; }

    /// <summary>Acceleration of dynamic bodies with gravity on.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Length along z of one broadphase slice; about a track segment's length or less. Changing it refiles everything.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            if (!(value > 0.01f) || !float.IsFinite(value) || value == _grid.CellSize) return;
            _grid = new ZGrid(value);
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c.IsDynamic) continue;
                ref readonly var s = ref c.Shape;
                _grid.Insert(c, s.Min, s.Max);
            }
        }
    }

    /// <summary>Running colliders, movers included.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Running rigid bodies, kinematic ones included.</summary>
    public int BodyCount => _bodies.Count;

    // ---- layers ----

    /// <summary>Whether movers and bodies on layer <paramref name="a"/> collide with colliders on layer <paramref name="b"/> (and the reverse).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(a), "A layer is 0–31.");
        if (collide)
        {
            _layerCollision[a] |= 1u << b;
            _layerCollision[b] |= 1u << a;
        }
        else
        {
            _layerCollision[a] &= ~(1u << b);
            _layerCollision[b] &= ~(1u << a);
        }
    }

    public bool LayersCollide(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (_layerCollision[a] & (1u << b)) != 0;

    // ---- ray casts ----

    /// <summary>
    /// The closest solid collider on layers of <paramref name="mask"/> along the ray from <paramref name="origin"/>
    /// in <paramref name="direction"/>, at most <paramref name="length"/> away. Triggers are not hit, nor is a
    /// collider the ray starts inside; a zero or negative length hits nothing. With <paramref name="drawDebug"/>
    /// the ray is drawn for this frame: red up to the hit, or green along its whole length on a miss.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float length, LayerMask mask, out RayHit hit, bool drawDebug = false)
    {
        hit = RayHit.None;
        float len2 = direction.LengthSquared();
        bool valid = length > 0 && float.IsFinite(length) && len2 > 1e-12f && float.IsFinite(len2)
                     && float.IsFinite(origin.X) && float.IsFinite(origin.Y) && float.IsFinite(origin.Z);
        if (!valid) return false;
        var dir = direction / MathF.Sqrt(len2);
        bool found = CastCore(origin, dir, length, mask.Bits, out hit);
        if (drawDebug)
        {
            if (found) _engine.DebugLines.Add(origin, hit.Point, Color4.Red);
            else _engine.DebugLines.Add(origin, origin + dir * length, Color4.Green);
        }
        return found;
    }

    /// <summary>The same ray cast, returning the hit record (its collider is null on a miss).</summary>
    public RayHit RayCast(Vector3 origin, Vector3 direction, float length, LayerMask mask, bool drawDebug = false)
    {
        RayCast(origin, direction, length, mask, out var hit, drawDebug);
        return hit;
    }

    private bool CastCore(Vector3 origin, Vector3 dir, float length, uint bits, out RayHit hit)
    {
        FlushMoved();
        int stamp = NextStamp();
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var q = new RayQuery { Origin = origin, Dir = dir, Inv = inv, Best = length, Bits = bits, Stamp = stamp };

        var grid = _grid;
        if (grid.LastIndex >= grid.FirstIndex)
        {
            int c0 = grid.IndexOf(origin.Z), c1 = grid.IndexOf(origin.Z + dir.Z * length);
            if (c1 >= c0)
            {
                int hi = Math.Min(c1, grid.LastIndex);
                for (int k = Math.Max(c0, grid.FirstIndex); k <= hi; k++)
                {
                    if (grid.CellAt(k) is { } cell) ScanCell(cell, ref q);
                    // Whatever lies only in later slices is further along the ray than where it leaves this one.
                    if (q.Hit is not null && dir.Z > 0 && q.Best <= ((k + 1) * grid.CellSize - origin.Z) / dir.Z) break;
                }
            }
            else
            {
                int lo = Math.Max(c1, grid.FirstIndex);
                for (int k = Math.Min(c0, grid.LastIndex); k >= lo; k--)
                {
                    if (grid.CellAt(k) is { } cell) ScanCell(cell, ref q);
                    if (q.Hit is not null && q.Best <= (k * grid.CellSize - origin.Z) / dir.Z) break;
                }
            }
        }
        ScanCell(grid.Large, ref q);
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var c = _dynamic[i];
            if (c.IsTrigger) continue; // flying broken pieces, say: never hit
            ref readonly var s = ref c.Shape;
            if (Geometry.RayTouchesBounds(origin, dir, inv, q.Best, s.Min, s.Max)) TestRay(c, ref q);
        }

        if (q.Hit is null)
        {
            hit = RayHit.None;
            return false;
        }
        hit = new RayHit(q.Hit, origin + dir * q.Best, q.Normal, q.Best);
        return true;
    }

    private static void ScanCell(GridCell cell, ref RayQuery q)
    {
        var items = cell.Items;
        for (int i = 0; i < cell.Count; i++)
        {
            ref readonly var e = ref items[i];
            if (!Geometry.RayTouchesBounds(q.Origin, q.Dir, q.Inv, q.Best, e.Min, e.Max)) continue;
            var c = e.Collider;
            if (c.Stamp == q.Stamp) continue;
            c.Stamp = q.Stamp;
            TestRay(c, ref q);
        }
    }

    private static void TestRay(Collider c, ref RayQuery q)
    {
        if (c.IsTrigger || (q.Bits & (1u << c.Object.Layer)) == 0) return;
        if (!Geometry.RayShape(c.Shape, q.Origin, q.Dir, q.Best, out float t, out var n)) return;
        if (q.Hit is not null && t >= q.Best) return;
        q.Best = t;
        q.Normal = n;
        q.Hit = c;
    }

    private struct RayQuery
    {
        public Vector3 Origin, Dir, Inv, Normal;
        public float Best;
        public uint Bits;
        public int Stamp;
        public Collider? Hit;
    }

    /// <summary>Reference answer for tests: every running collider, no broadphase.</summary>
    internal bool RayCastBruteForce(Vector3 origin, Vector3 direction, float length, LayerMask mask, out RayHit hit)
    {
        hit = RayHit.None;
        float len2 = direction.LengthSquared();
        if (!(length > 0) || !(len2 > 1e-12f)) return false;
        var dir = direction / MathF.Sqrt(len2);
        var q = new RayQuery { Origin = origin, Dir = dir, Best = length, Bits = mask.Bits };
        for (int i = 0; i < _colliders.Count; i++) TestRay(_colliders[i], ref q);
        if (q.Hit is null) return false;
        hit = new RayHit(q.Hit, origin + dir * q.Best, q.Normal, q.Best);
        return true;
    }

    // ---- the step ----

    /// <summary>Advances dynamic bodies by <paramref name="frameTime"/> seconds, then sends the trigger entries of this frame.</summary>
    internal void Step(float frameTime)
    {
        float dt = float.IsFinite(frameTime) && frameTime > 0 ? frameTime : 0f;
        FlushMoved();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic || b.IsSleeping) continue;
            Integrate(b, dt);
            if (b.CountRest(dt))
            {
                b.FallAsleep();
                RefreshMobility(b.Object);
            }
        }
        EvaluateSensors();
        DeliverEntries();
    }

    private void Integrate(RigidBody b, float dt)
    {
        var anchor = b.Anchor;
        var shape0 = b.BuildBodyShape();
        var v = b.RawVelocity;
        if (b.UseGravity) v += Gravity * dt;
        if (b.Drag > 0) v *= MathF.Max(0f, 1f - b.Drag * dt);

        // Sub-steps no longer than half the body's thinnest half-size: nothing thinner is skipped.
        float travel = v.Length() * dt;
        float extent = MathF.Max(shape0.SmallestHalfExtent, 0.01f);
        int n = travel > 0 ? Math.Clamp((int)MathF.Ceiling(travel / (0.5f * extent)), 1, MaxSubSteps) : 1;
        float h = dt / n;
        var grow = new Vector3(travel + extent + 0.05f);
        var sensor = b.Sensor is { HasHandler: true } s ? s : null;
        // Nobody listens for this body's trigger entries: only what it can rest on matters.
        Gather(shape0.Min - grow, shape0.Max + grow, b.Object, _scratch, solidOnly: sensor is null);

        var offset = Vector3.Zero;
        var groundSum = Vector3.Zero;
        bool grounded = false;
        for (int k = 0; k < n; k++)
        {
            offset += v * h;
            var shape = shape0.Translated(offset);
            for (int pass = 0; pass < 4; pass++)
            {
                float bestDepth = BodySlop;
                Vector3 bestNormal = default;
                bool found = false;
                for (int i = 0; i < _scratch.Count; i++)
                {
                    var c = _scratch[i];
                    if (c.IsTrigger || c.OnDynamicBody) continue;
                    ref readonly var cs = ref c.Shape;
                    if (!shape.BoundsOverlap(cs, GroundContactGap)) continue;
                    float sep = Geometry.Separation(shape, cs, out var normal, out _, out _);
                    if (sep < GroundContactGap && normal.Y > GroundNormalMinY)
                    {
                        grounded = true;
                        groundSum += normal;
                    }
                    if (-sep > bestDepth)
                    {
                        bestDepth = -sep;
                        bestNormal = normal;
                        found = true;
                    }
                }
                if (!found) break;
                offset += bestNormal * bestDepth;
                shape = shape0.Translated(offset);
                float vn = Vector3.Dot(v, bestNormal);
                if (vn < 0)
                {
                    v -= vn * bestNormal;
                    if (b.Friction > 0)
                    {
                        float vt = v.Length();
                        if (vt > 1e-6f) v *= MathF.Max(0f, 1f - b.Friction * -vn / vt);
                    }
                }
            }
            if (sensor is not null)
            {
                for (int i = 0; i < _scratch.Count; i++)
                {
                    var c = _scratch[i];
                    if (!c.IsTrigger) continue;
                    ref readonly var cs = ref c.Shape;
                    if (shape.BoundsOverlap(cs, 0f) && Geometry.Separation(shape, cs, out _, out _, out _) < 0) sensor.Touch(c);
                }
            }
        }
        _scratch.Clear();

        if (offset != Vector3.Zero)
        {
            anchor.Position += offset;
            // Only moved, not turned: the body's collider need not rebuild its shape from the anchor chain.
            if (b.ShapeCollider is { } own) own.SeedShape(shape0.Translated(offset));
        }
        var groundNormal = grounded && groundSum.LengthSquared() > 1e-12f ? Vector3.Normalize(groundSum) : Vector3.UnitY;
        b.SetStepResult(v, grounded, groundNormal);
        if (grounded && b.FollowGround && dt > 0) FollowPitch(b, groundNormal, dt);
    }

    /// <summary>Turns the body about its own x axis toward the ground's slope; heading and roll stay.</summary>
    private static void FollowPitch(RigidBody b, Vector3 groundNormal, float dt)
    {
        var anchor = b.Anchor;
        var rotation = anchor.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var target = groundNormal - Vector3.Dot(groundNormal, right) * right;
        if (target.LengthSquared() < 1e-6f) return;
        target = Vector3.Normalize(target);
        float angle = MathF.Atan2(Vector3.Dot(right, Vector3.Cross(up, target)), Vector3.Dot(up, target));
        if (MathF.Abs(angle) < 1e-5f) return;
        float share = Math.Clamp(b.PitchFollowRate * dt, 0f, 1f);
        anchor.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(right, angle * share) * rotation);
    }

    private void EvaluateSensors()
    {
        for (int i = 0; i < _sensors.Count; i++)
        {
            var s = _sensors[i];
            // A still piece of scenery with a body: already cleared, nothing new can have touched it.
            if (s.Idle && s.Settled) continue;
            // What it is inside stays until it moves again, unless nothing listens: then it is cleared below.
            if (s.Idle) s.Settled = s.Inside.Count == 0 || !s.HasHandler;
            if (!s.HasHandler)
            {
                s.Touched.Clear();
                s.Inside.Clear();
                continue;
            }
            WorldShape shape;
            if (s.Mover is { } m && m.World == this) shape = m.CapsuleAt(m.Anchor.Position);
            else if (s.Body is { } body && body.World == this && !body.IsKinematic && !body.IsSleeping) shape = body.BuildBodyShape();
            else
            {
                // Neither moving under physics: keep what it overlapped until it does again.
                s.Touched.Clear();
                continue;
            }

            var current = s.Current;
            current.Clear();
            Gather(shape.Min, shape.Max, s.Object, _scratch);
            for (int k = 0; k < _scratch.Count; k++)
            {
                var c = _scratch[k];
                if (c.IsTrigger && Geometry.Separation(shape, c.Shape, out _, out _, out _) < 0) current.Add(c);
            }
            _scratch.Clear();
            for (int k = 0; k < current.Count; k++)
                if (!s.Inside.ContainsReference(current[k])) _entries.Add((s.Object, current[k]));
            for (int k = 0; k < s.Touched.Count; k++)
            {
                var c = s.Touched[k];
                // Passed right through since the last step.
                if (c.World == this && !s.Inside.ContainsReference(c) && !current.ContainsReference(c)) _entries.Add((s.Object, c));
            }
            s.Touched.Clear();
            s.Current = s.Inside;
            s.Inside = current;
        }
    }

    private void DeliverEntries()
    {
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var (racer, trigger) = _entries[i];
            if (racer.IsAlive && trigger.World == this) ContactHooks.SendTriggerEntry(racer, trigger);
        }
        _entries.Clear();
    }

    // ---- queries for movers and bodies ----

    /// <summary>
    /// Every running collider whose bounds meet <paramref name="min"/>–<paramref name="max"/>, except those in
    /// <paramref name="self"/>'s subtree and those on layers that do not collide with its layer.
    /// </summary>
    internal void GatherForMover(Vector3 min, Vector3 max, SceneObject self, List<Collider> into)
    {
        FlushMoved();
        Gather(min, max, self, into);
    }

    /// <param name="solidOnly">Leave out triggers and colliders riding dynamic bodies: what a body's own contacts skip.</param>
    private void Gather(Vector3 min, Vector3 max, SceneObject self, List<Collider> into, bool solidOnly = false)
    {
        into.Clear();
        int stamp = NextStamp();
        uint layers = _layerCollision[self.Layer];
        var grid = _grid;
        if (grid.LastIndex >= grid.FirstIndex)
        {
            int lo = Math.Max(grid.IndexOf(min.Z), grid.FirstIndex), hi = Math.Min(grid.IndexOf(max.Z), grid.LastIndex);
            for (int k = lo; k <= hi; k++)
                if (grid.CellAt(k) is { } cell && cell.MayOverlap(min, max)) GatherCell(cell, min, max, self, layers, stamp, solidOnly, into);
        }
        GatherCell(grid.Large, min, max, self, layers, stamp, solidOnly, into);
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var c = _dynamic[i];
            if (solidOnly && (c.IsTrigger || c.OnDynamicBody)) continue;
            ref readonly var s = ref c.Shape;
            if (Overlaps(s.Min, s.Max, min, max) && Accepts(c, self, layers)) into.Add(c);
        }
    }

    private static void GatherCell(GridCell cell, Vector3 min, Vector3 max, SceneObject self, uint layers, int stamp, bool solidOnly, List<Collider> into)
    {
        var items = cell.Items;
        for (int i = 0; i < cell.Count; i++)
        {
            ref readonly var e = ref items[i];
            if (!Overlaps(e.Min, e.Max, min, max)) continue;
            var c = e.Collider;
            if (c.Stamp == stamp) continue;
            c.Stamp = stamp;
            if (solidOnly && (c.IsTrigger || c.OnDynamicBody)) continue;
            if (Accepts(c, self, layers)) into.Add(c);
        }
    }

    private static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    private static bool Accepts(Collider c, SceneObject self, uint layers)
    {
        if ((layers & (1u << c.Object.Layer)) == 0) return false;
        for (var a = c.Anchor; a is not null; a = a.Parent)
            if (ReferenceEquals(a.Object, self)) return false;
        return true;
    }

    private int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            _stamp = 0;
            for (int i = 0; i < _colliders.Count; i++) _colliders[i].Stamp = 0;
        }
        return ++_stamp;
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.World is not null) return;
        c.World = this;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        Classify(c, out c.IsDynamic, out c.OnDynamicBody);
        if (c.IsDynamic) _dynamic.Add(c);
        else AddToGrid(c);
        if (c is CharacterMover mover)
        {
            var sensor = SensorFor(mover.Object);
            sensor.Mover = mover;
            mover.Sensor = sensor;
            RefreshMobility(mover.Object);
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        if (c.IsDynamic) _dynamic.RemoveReference(c);
        else RemoveFromGrid(c);
        int slot = c.Slot;
        var last = _colliders[^1];
        _colliders[slot] = last;
        last.Slot = slot;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.World = null;
        c.Slot = -1;
        c.IsDynamic = false;
        if (c is CharacterMover mover && mover.Sensor is { } sensor)
        {
            sensor.Mover = null;
            mover.Sensor = null;
            ReleaseSensor(sensor);
            RefreshMobility(mover.Object);
        }
    }

    internal void AddBody(RigidBody b)
    {
        if (b.World is not null) return;
        b.World = this;
        _bodies.Add(b);
        var sensor = SensorFor(b.Object);
        sensor.Body = b;
        b.Sensor = sensor;
        RefreshMobility(b.Object);
    }

    internal void RemoveBody(RigidBody b)
    {
        if (b.World != this) return;
        _bodies.RemoveReference(b);
        b.World = null;
        b.ResetSleep();
        if (b.Sensor is { } sensor)
        {
            sensor.Body = null;
            b.Sensor = null;
            ReleaseSensor(sensor);
        }
        RefreshMobility(b.Object);
    }

    internal void OnBodyModeChanged(RigidBody b)
    {
        if (b.World == this) RefreshMobility(b.Object);
    }

    internal void OnColliderMoved(Collider c)
    {
        if (c.World != this || c.IsDynamic || c.MovePending) return;
        c.MovePending = true;
        _moved.Add(c);
    }

    private void FlushMoved()
    {
        if (_moved.Count == 0) return;
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.MovePending = false;
            if (c.World != this || c.IsDynamic) continue;
            ref readonly var s = ref c.Shape;
            _grid.Update(c, s.Min, s.Max);
        }
        _moved.Clear();
    }

    private void AddToGrid(Collider c)
    {
        ref readonly var s = ref c.Shape;
        _grid.Insert(c, s.Min, s.Max);
        c.Anchor.Watch(c);
    }

    private void RemoveFromGrid(Collider c)
    {
        _grid.Remove(c);
        c.Anchor.Unwatch(c);
    }

    /// <summary>Whether a collider moves all the time (kept apart from the broadphase) and whether it rides a dynamic body.</summary>
    private void Classify(Collider c, out bool dynamic, out bool onDynamicBody)
    {
        onDynamicBody = false;
        dynamic = c is CharacterMover;
        var comps = c.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CharacterMover m when m.World == this:
                    dynamic = true;
                    break;
                case RigidBody b when b.World == this && !b.IsKinematic:
                    // A sleeping body's colliders stay put: filed like still ones until it wakes.
                    dynamic |= !b.IsSleeping;
                    onDynamicBody = true;
                    break;
            }
        }
    }

    private void RefreshMobility(SceneObject obj)
    {
        if (_sensorByObject.TryGetValue(obj, out var sensor))
        {
            bool idle = sensor.Mover is null && (sensor.Body is not { } body || body.IsKinematic || body.IsSleeping);
            if (idle != sensor.Idle) sensor.Settled = false;
            sensor.Idle = idle;
        }
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.World != this) continue;
            Classify(c, out bool dynamic, out c.OnDynamicBody);
            if (dynamic == c.IsDynamic) continue;
            c.IsDynamic = dynamic;
            if (dynamic)
            {
                RemoveFromGrid(c);
                _dynamic.Add(c);
            }
            else
            {
                _dynamic.RemoveReference(c);
                AddToGrid(c);
            }
        }
    }

    private TriggerSensor SensorFor(SceneObject obj)
    {
        if (_sensorByObject.TryGetValue(obj, out var s)) return s;
        s = new TriggerSensor(obj);
        _sensorByObject.Add(obj, s);
        _sensors.Add(s);
        return s;
    }

    private void ReleaseSensor(TriggerSensor s)
    {
        if (!s.IsEmpty) return;
        _sensorByObject.Remove(s.Object);
        _sensors.RemoveReference(s);
    }
}
