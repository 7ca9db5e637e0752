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
    private double _brokenAt = double.NaN;
    private RoutineHandle? _retiring;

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
        if (_retiring is not { IsRunning: true }) _retiring = StartRoutine(RetirePieces(origin.Y - PieceFallDepth));
    }

    /// <summary>The physics lets go of the piece: from here its flight is a few sums a frame, with nothing to collide with.</summary>
    private void Release(RigidBody rb, MeshCollider? collider)
    {
        _loose.Add(new LoosePiece
        {
            Body = rb,
            Position = rb.Anchor.Position,
            Velocity = rb.Velocity,
            Gravity = rb.UseGravity ? Engine.Physics.Gravity : Vector3.Zero,
            Scale = rb.Anchor.LocalScale,
        });
        rb.Enabled = false;
        if (collider is not null) collider.Enabled = false;
    }

    private bool IsLoose(RigidBody rb)
    {
        foreach (var p in _loose)
            if (ReferenceEquals(p.Body, rb)) return true;
        return false;
    }

    private IEnumerator<Wait> RetirePieces(float killHeight)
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
                if (size <= 0f || at.Y < killHeight)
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
        public required RigidBody Body;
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
