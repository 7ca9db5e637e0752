using System.Numerics;

namespace MilkshakeRally.Platform.Physics;

/// <summary>What one pass of a character move touched: one contact per collider, the capsule parts that touched, and whether a wall stopped it.</summary>
internal sealed class MoveLog
{
    private MoveContact[] _items = new MoveContact[8];

    public int Count { get; private set; }

    public CollisionFlags Flags { get; private set; }

    /// <summary>A wall-like push (a surface too steep to walk) took away part of the sideways motion.</summary>
    public bool SideBlocked { get; set; }

    public ref readonly MoveContact this[int i] => ref _items[i];

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        Flags = CollisionFlags.None;
        SideBlocked = false;
    }

    public void Touch(Collider c, Vector3 point, Vector3 normal, CollisionFlags part)
    {
        Flags |= part;
        for (int i = 0; i < Count; i++)
        {
            if (!ReferenceEquals(_items[i].Collider, c)) continue;
            _items[i].Part |= part;
            return;
        }
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = new MoveContact { Collider = c, Point = point, Normal = normal, Part = part };
    }

    /// <summary>Adds the contacts of <paramref name="other"/>, keeping the first contact of each collider.</summary>
    public void Merge(MoveLog other)
    {
        for (int i = 0; i < other.Count; i++)
        {
            ref readonly var c = ref other._items[i];
            Touch(c.Collider, c.Point, c.Normal, c.Part);
        }
        SideBlocked |= other.SideBlocked;
    }
}
