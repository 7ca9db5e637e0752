using System.Numerics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Routines;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>
/// A breakable prop whose pieces (children with rigid bodies) burst apart when a driller hits it. Loose
/// pieces do not linger: one that falls <see cref="PieceFallDepth"/> below the prop, or has been loose for
/// <see cref="PieceLifetime"/> seconds, is destroyed.
/// </summary>
public sealed class BreakObject : Component
{
    /// <summary>Directions shorter than this give no push.</summary>
    private const float MinDirectionLength = 1e-5f;

    /// <summary>Seconds of game time a loose piece lasts.</summary>
    public const float PieceLifetime = 2.5f;

    /// <summary>How far below the prop a falling piece goes before it is destroyed.</summary>
    public const float PieceFallDepth = 6f;

    public float breakForce = 20;

    private readonly List<RigidBody> _pieces = new();
    private readonly List<RigidBody> _loose = new();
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
            if (!_loose.Contains(rb)) _loose.Add(rb);
        }
        SoundManager.Instance?.PlayBreable();
        if (double.IsNaN(_brokenAt)) _brokenAt = Time.GameTimeExact;
        if (_retiring is not { IsRunning: true }) _retiring = StartRoutine(RetirePieces(origin.Y - PieceFallDepth));
    }

    private IEnumerator<Wait> RetirePieces(float killHeight)
    {
        while (_loose.Count > 0)
        {
            bool expired = Time.GameTimeExact - _brokenAt >= PieceLifetime;
            for (int i = _loose.Count - 1; i >= 0; i--)
            {
                var rb = _loose[i];
                if (rb.IsDestroyed || !rb.Object.IsAlive)
                {
                    _loose.RemoveAt(i);
                    continue;
                }
                if (!expired && rb.Anchor.Position.Y >= killHeight) continue;
                Destroy(rb.Object);
                _loose.RemoveAt(i);
            }
            yield return Wait.OneFrame;
        }
    }
}
