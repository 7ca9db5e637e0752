using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Physics;

/// <summary>
/// The triggers one moving object (its character mover or rigid body) overlaps. A pair notifies when it
/// starts: the physics step compares the triggers overlapped now, and those swept through since the last
/// step, with the set it kept from the last step.
/// </summary>
internal sealed class TriggerSensor
{
    private int _componentCount = -1;
    private bool _hasHandler;

    public TriggerSensor(SceneObject obj) => Object = obj;

    public SceneObject Object { get; }

    public CharacterMover? Mover;
    public RigidBody? Body;

    // The lists have room for a few triggers from the start: the first one touched mid-race must not grow them.
    private const int Room = 8;

    /// <summary>Overlapped at the last step.</summary>
    public List<Collider> Inside = new(Room);

    /// <summary>Scratch for the overlaps of this step.</summary>
    public List<Collider> Current = new(Room);

    /// <summary>Touched by moves and sub-steps since the last step.</summary>
    public readonly List<Collider> Touched = new(Room);

    public bool IsEmpty => Mover is null && Body is null;

    /// <summary>Nothing moves the object under physics: no mover, and its body is kinematic or asleep.</summary>
    public bool Idle;

    /// <summary>Set once an idle sensor has been cleared; it needs no look until something touches it or it wakes.</summary>
    public bool Settled;

    public void Touch(Collider c)
    {
        Settled = false;
        if (!Touched.ContainsReference(c)) Touched.Add(c);
    }

    /// <summary>Whether any component of the object listens for trigger entries; nothing else needs the overlap tests.</summary>
    public bool HasHandler
    {
        get
        {
            var comps = Object.Components;
            if (comps.Count != _componentCount)
            {
                _componentCount = comps.Count;
                _hasHandler = false;
                for (int i = 0; i < comps.Count; i++)
                    if (Overrides(comps[i].GetType())) _hasHandler = true;
            }
            return _hasHandler;
        }
    }

    private static bool Overrides(Type type) => typeof(ITriggerEntryHandler).IsAssignableFrom(type);
}
