namespace MilkshakeRally.Platform.Physics;

/// <summary>A component told when a collider of its object starts to overlap a trigger.</summary>
public interface ITriggerEntryHandler
{
    /// <summary>A collider of this object started to overlap the trigger <paramref name="trigger"/>.</summary>
    void OnTriggerEntry(Collider trigger);
}
