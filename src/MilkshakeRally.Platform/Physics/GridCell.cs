using System.Numerics;

namespace MilkshakeRally.Platform.Physics;

/// <summary>
/// The colliders whose bounds reach into one slice of the track along z, and a box around all of them
/// (<see cref="Min"/>–<see cref="Max"/>) so a query that misses it skips the slice without looking inside.
/// The box only grows while the slice has colliders; it starts afresh when the slice empties.
/// </summary>
internal sealed class GridCell
{
    public GridEntry[] Items = new GridEntry[8];
    public int Count;
    public Vector3 Min = new(float.PositiveInfinity);
    public Vector3 Max = new(float.NegativeInfinity);

    public void Add(Collider c, Vector3 min, Vector3 max)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = new GridEntry { Collider = c, Min = min, Max = max };
        Grow(min, max);
    }

    public void Remove(Collider c)
    {
        for (int i = 0; i < Count; i++)
        {
            if (!ReferenceEquals(Items[i].Collider, c)) continue;
            Items[i] = Items[--Count];
            Items[Count] = default;
            if (Count == 0)
            {
                Min = new Vector3(float.PositiveInfinity);
                Max = new Vector3(float.NegativeInfinity);
            }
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
            Grow(min, max);
            return;
        }
    }

    /// <summary>Whether the box <paramref name="min"/>–<paramref name="max"/> can meet anything in the slice.</summary>
    public bool MayOverlap(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;

    private void Grow(Vector3 min, Vector3 max)
    {
        Min = Vector3.Min(Min, min);
        Max = Vector3.Max(Max, max);
    }
}
