using System.Numerics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>A breakable prop whose pieces (children with rigid bodies) burst apart when a driller hits it.</summary>
public sealed class BreakObject : Component
{
    /// <summary>Directions shorter than this give no push.</summary>
    private const float MinDirectionLength = 1e-5f;

    public float breakForce = 20;

    private readonly List<RigidBody> _pieces = new();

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
        }
        SoundManager.Instance?.PlayBreable();
    }
}
