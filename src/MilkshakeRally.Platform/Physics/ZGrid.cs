using System.Numerics;

namespace MilkshakeRally.Platform.Physics;

/// <summary>
/// The broadphase: the track runs along +z, so still colliders are filed in slices of <see cref="CellSize"/>
/// along z. A query visits only the slices it spans, so its cost does not grow with the length of the track.
/// Colliders longer than <see cref="MaxSpan"/> slices (a ground plane, say) sit in one list every query visits.
/// </summary>
internal sealed class ZGrid
{
    /// <summary>Colliders spanning more slices than this go to <see cref="Large"/>.</summary>
    public const int MaxSpan = 64;

    // Far beyond any track; keeps the slice index of a wild coordinate in range.
    private const float MaxCoordinate = 1e7f;

    private GridCell?[] _cells = Array.Empty<GridCell?>();
    private int _first; // slice index of _cells[0]

    public ZGrid(float cellSize)
    {
        CellSize = cellSize;
        InverseCellSize = 1f / cellSize;
    }

    public float CellSize { get; }
    public float InverseCellSize { get; }

    public GridCell Large { get; } = new();

    /// <summary>Slice indices covered by the cell array.</summary>
    public int FirstIndex => _first;
    public int LastIndex => _first + _cells.Length - 1;

    public int IndexOf(float z) => (int)MathF.Floor(Math.Clamp(z, -MaxCoordinate, MaxCoordinate) * InverseCellSize);

    public GridCell? CellAt(int index)
    {
        int i = index - _first;
        return (uint)i < (uint)_cells.Length ? _cells[i] : null;
    }

    public void Insert(Collider c, Vector3 min, Vector3 max)
    {
        int lo = IndexOf(min.Z), hi = IndexOf(max.Z);
        if (hi - lo + 1 > MaxSpan)
        {
            c.CellLo = 1;
            c.CellHi = 0; // empty range marks the large list
            Large.Add(c, min, max);
            return;
        }
        c.CellLo = lo;
        c.CellHi = hi;
        EnsureRange(lo, hi);
        for (int k = lo; k <= hi; k++)
        {
            ref var cell = ref _cells[k - _first];
            cell ??= new GridCell();
            cell.Add(c, min, max);
        }
    }

    public void Remove(Collider c)
    {
        if (c.CellLo > c.CellHi)
        {
            Large.Remove(c);
            return;
        }
        for (int k = c.CellLo; k <= c.CellHi; k++) CellAt(k)?.Remove(c);
    }

    /// <summary>Refiles a collider whose bounds changed.</summary>
    public void Update(Collider c, Vector3 min, Vector3 max)
    {
        int lo = IndexOf(min.Z), hi = IndexOf(max.Z);
        bool large = hi - lo + 1 > MaxSpan;
        bool wasLarge = c.CellLo > c.CellHi;
        if (large && wasLarge)
        {
            Large.Update(c, min, max);
            return;
        }
        if (!large && !wasLarge && lo == c.CellLo && hi == c.CellHi)
        {
            for (int k = lo; k <= hi; k++) CellAt(k)!.Update(c, min, max);
            return;
        }
        Remove(c);
        Insert(c, min, max);
    }

    private void EnsureRange(int lo, int hi)
    {
        if (_cells.Length == 0)
        {
            int slack = 16;
            _first = lo - slack;
            _cells = new GridCell?[hi - lo + 1 + 2 * slack];
            return;
        }
        if (lo >= _first && hi <= LastIndex) return;
        int newFirst = Math.Min(lo, _first), newLast = Math.Max(hi, LastIndex);
        // Grow by half again so a track built segment by segment reallocates only a few times.
        int grow = Math.Max(16, (newLast - newFirst + 1) / 2);
        if (lo < _first) newFirst -= grow;
        if (hi > LastIndex) newLast += grow;
        var cells = new GridCell?[newLast - newFirst + 1];
        Array.Copy(_cells, 0, cells, _first - newFirst, _cells.Length);
        _cells = cells;
        _first = newFirst;
    }
}
