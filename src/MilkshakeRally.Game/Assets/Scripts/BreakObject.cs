using System.Numerics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Routines;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>
/// A breakable prop whose pieces (children with rigid bodies) burst apart when a driller hits it. Each piece
/// is released with its push, then flies on its own: a plain arc under gravity that touches nothing, so it
/// sinks into the ground where it comes down, and it shrinks away over the last <see cref="ShrinkSeconds"/>
/// of its <see cref="PieceLifetime"/>. A piece is destroyed once it is gone from sight: shrunk to nothing, or
/// <see cref="PieceFallDepth"/> below the prop.
/// </summary>
public sealed class BreakObject : Component
{
    /// <summary>Directions shorter than this give no push.</summary>
    private const float MinDirectionLength = 1e-5f;

    /// <summary>Seconds of game time a loose piece lasts.</summary>
    public const float PieceLifetime = 2.5f;

    /// <summary>The last seconds of a piece's life, over which it shrinks to nothing.</summary>
    public const float ShrinkSeconds = 1.5f;

    /// <summary>How far below the prop a falling piece goes before it is destroyed.</summary>
    public const float PieceFallDepth = 6f;

    public float breakForce = 20;

    private readonly List<RigidBody> _pieces = new();
    private readonly List<LoosePiece> _loose = new();
    // Made while the level is built, so the break itself, mid-race, allocates nothing.
    private readonly List<LoosePiece> _spare = new();
    private IEnumerator<Wait>? _retireSteps;
    private float _killHeight;
    private double _brokenAt = double.NaN;
    private RoutineHandle? _retiring;

    // The first frame, in the level's build: the pieces are all there by then, however the stone was put together.
    protected override void OnFirstFrame()
    {
        _pieces.Clear();
        Object.CollectInChildren(_pieces, includeInactive: true);
        int n = _pieces.Count;
        _pieces.Clear();
        _pieces.Capacity = Math.Max(_pieces.Capacity, n);
        _loose.Capacity = Math.Max(_loose.Capacity, n);
        while (_spare.Count < n) _spare.Add(new LoosePiece());
        _retiring ??= IdleRoutine();
        _retireSteps ??= RetirePieces();
    }

    public void BreakObjectByForce()
    {
        _pieces.Clear();
        Object.CollectInChildren(_pieces, includeInactive: false);
        var origin = Anchor.Position;
        foreach (var rb in _pieces)
        {
            rb.IsKinematic = false;
            var collider = rb.Object.Get<MeshCollider>();
            if (collider is not null) collider.IsTrigger = true;
            var offset = rb.Anchor.Position - origin;
            float length = offset.Length();
            var direction = length > MinDirectionLength ? offset / length : Vector3.Zero;
            rb.AddImpulse(direction * breakForce);
            if (!IsLoose(rb)) Release(rb, collider);
        }
        SoundManager.Instance?.PlayBreable();
        if (double.IsNaN(_brokenAt)) _brokenAt = Time.GameTimeExact;
        if (_retiring is not { IsRunning: true })
        {
            _killHeight = origin.Y - PieceFallDepth;
            _retiring = RestartRoutine(_retiring, _retireSteps ?? RetirePieces());
            _retireSteps = null;
        }
    }

    /// <summary>The physics lets go of the piece: from here its flight is a few sums a frame, with nothing to collide with.</summary>
    private void Release(RigidBody rb, MeshCollider? collider)
    {
        LoosePiece piece;
        if (_spare.Count > 0)
        {
            piece = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else piece = new LoosePiece();
        piece.Body = rb;
        piece.Position = rb.Anchor.Position;
        piece.Velocity = rb.Velocity;
        piece.Gravity = rb.UseGravity ? Engine.Physics.Gravity : Vector3.Zero;
        piece.Scale = rb.Anchor.LocalScale;
        _loose.Add(piece);
        rb.Enabled = false;
        if (collider is not null) collider.Enabled = false;
    }

    private bool IsLoose(RigidBody rb)
    {
        foreach (var p in _loose)
            if (ReferenceEquals(p.Body, rb)) return true;
        return false;
    }

    /// <summary>Flies the loose pieces until every one is gone; they go below <see cref="_killHeight"/>, set when it starts.</summary>
    private IEnumerator<Wait> RetirePieces()
    {
        while (_loose.Count > 0)
        {
            float dt = Time.FrameTime;
            float left = PieceLifetime - (float)(Time.GameTimeExact - _brokenAt);
            float size = Math.Clamp(left / ShrinkSeconds, 0f, 1f);
            for (int i = _loose.Count - 1; i >= 0; i--)
            {
                var p = _loose[i];
                var rb = p.Body;
                if (rb.IsDestroyed || !rb.Object.IsAlive)
                {
                    _loose.RemoveAt(i);
                    continue;
                }
                p.Velocity += p.Gravity * dt;
                var at = p.Position + p.Velocity * dt;
                if (size <= 0f || at.Y < _killHeight)
                {
                    Destroy(rb.Object);
                    _loose.RemoveAt(i);
                    continue;
                }
                p.Position = at;
                p.Place(rb.Anchor);
                rb.Anchor.LocalScale = p.Scale * size;
            }
            yield return Wait.OneFrame;
        }
    }

    /// <summary>A piece in flight: where it is in the world, its velocity, its pull and its size before it began to shrink.</summary>
    private sealed class LoosePiece
    {
        public RigidBody Body = null!;
        public Vector3 Position;
        public Vector3 Velocity;
        public Vector3 Gravity;
        public Vector3 Scale;

        // The world-to-parent matrix, kept while the parent stays put: placing the piece is then one product,
        // not a walk up the chain of anchors every frame.
        private Matrix4x4 _toParent;
        private int _parentVersion = -1;
        private AnchorPoint? _parent;

        public void Place(AnchorPoint anchor)
        {
            var parent = anchor.Parent;
            if (parent is null)
            {
                anchor.LocalPosition = Position;
                return;
            }
            if (!ReferenceEquals(parent, _parent) || parent.Version != _parentVersion)
            {
                _parent = parent;
                _parentVersion = parent.Version;
                if (!Matrix4x4.Invert(parent.LocalToWorld, out _toParent)) _parentVersion = -1;
            }
            if (_parentVersion == -1) anchor.Position = Position; // a parent squashed flat: the long way
            else anchor.LocalPosition = Vector3.Transform(Position, _toParent);
        }
    }
}
