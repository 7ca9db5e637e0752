using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Tests.Physics;

/// <summary>Records the trigger entries and mover hits its object receives.</summary>
internal sealed class ContactRecorder : Component, ITriggerEntryHandler, IMoverHitHandler
{
    public readonly List<Collider> Entries = new();
    public readonly List<MoverHit> Hits = new();

    public void OnTriggerEntry(Collider trigger) => Entries.Add(trigger);

    public void OnMoverHit(in MoverHit hit) => Hits.Add(hit);
}
