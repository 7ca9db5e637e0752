using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Physics;

/// <summary>Base of every collider: a solid or trigger volume on its object's layer.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger is never hit by rays or movers; overlapping it notifies instead.</summary>
    public bool IsTrigger { get; set; }
}
