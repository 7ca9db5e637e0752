using System.Numerics;

namespace MilkshakeRally.Platform.Physics;

/// <summary>The colliders whose bounds reach into one slice of the track along z.</summary>
internal sealed class GridCell
{
    public GridEntry[] Items = new GridEntry[8];
    public int Count;

    public void Add(Collider c, Vector3 min, Vector3 max)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = new GridEntry { Collider = c, Min = min, Max = max };
    }

    public void Remove(Collider c)
    {
        for (int i = 0; i < Count; i++)
        {
            if (!ReferenceEquals(Items[i].Collider, c)) continue;
            Items[i] = Items[--Count];
            Items[Count] = default;
            return;
        }
    }

    public void Update(Collider c, Vector3 min, Vector3 max)
    {
        for (int i = 0; i < Count; i++)
        {
            if (!ReferenceEquals(Items[i].Collider, c)) continue;
            Items[i].Min = min;
            Items[i].Max = max;
            return;
        }
    }
}
