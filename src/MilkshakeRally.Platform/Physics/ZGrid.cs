using System.Numerics;

namespace MilkshakeRally.Platform.Physics;

/// <summary>
/// The broadphase: the track runs along +z, so still colliders are filed in slices of <see cref="CellSize"/>
/// along z. A query visits only the slices it spans, so its cost does not grow with the length of the track.
/// Colliders longer than <see cref="MaxSpan"/> slices (a ground plane, say) sit in one list every query visits.
/// The slices are kept in blocks of <see cref="BlockSize"/>, each where its slice indices fall, so a long track
/// needs no array big enough for the large-object heap and growing it at either end copies no slices.
/// </summary>
internal sealed class ZGrid
{
    /// <summary>Colliders spanning more slices than this go to <see cref="Large"/>.</summary>
    public const int MaxSpan = 64;

    // Far beyond any track; keeps the slice index of a wild coordinate in range.
    private const float MaxCoordinate = 1e7f;

    private const int BlockShift = 10;

    /// <summary>Slices per block (8 KB of references).</summary>
    public const int BlockSize = 1 << BlockShift;

    private const int BlockMask = BlockSize - 1;

    private GridCell?[]?[] _blocks = [];
    private int _firstBlock; // block index of _blocks[0]
    private int _firstIndex, _lastIndex = -1; // the slices ever filed into

    public ZGrid(float cellSize)
    {
        CellSize = cellSize;
        InverseCellSize = 1f / cellSize;
    }

    public float CellSize { get; }
    public float InverseCellSize { get; }

    public GridCell Large { get; } = new();

    /// <summary>The slice indices that may hold colliders; none while <see cref="LastIndex"/> is below <see cref="FirstIndex"/>.</summary>
    public int FirstIndex => _firstIndex;
    public int LastIndex => _lastIndex;

    public int IndexOf(float z) => (int)MathF.Floor(Math.Clamp(z, -MaxCoordinate, MaxCoordinate) * InverseCellSize);

    public GridCell? CellAt(int index)
    {
        int b = (index >> BlockShift) - _firstBlock;
        return (uint)b < (uint)_blocks.Length ? _blocks[b]?[index & BlockMask] : null;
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
            ref var cell = ref _blocks[(k >> BlockShift) - _firstBlock]![k & BlockMask];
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
        if (_lastIndex < _firstIndex)
        {
            _firstIndex = lo;
            _lastIndex = hi;
        }
        else
        {
            _firstIndex = Math.Min(_firstIndex, lo);
            _lastIndex = Math.Max(_lastIndex, hi);
        }
        int b0 = lo >> BlockShift, b1 = hi >> BlockShift;
        if (_blocks.Length == 0)
        {
            _firstBlock = b0;
            _blocks = new GridCell?[]?[b1 - b0 + 1];
        }
        else if (b0 < _firstBlock || b1 >= _firstBlock + _blocks.Length)
        {
            int first = Math.Min(b0, _firstBlock), last = Math.Max(b1, _firstBlock + _blocks.Length - 1);
            // Room for a few more blocks on the side that grew, so a track built piece by piece resizes seldom.
            int spare = Math.Max(4, (last - first + 1) / 2);
            if (b0 < _firstBlock) first -= spare;
            else last += spare;
            var blocks = new GridCell?[]?[last - first + 1];
            Array.Copy(_blocks, 0, blocks, _firstBlock - first, _blocks.Length);
            _blocks = blocks;
            _firstBlock = first;
        }
        for (int b = b0; b <= b1; b++) _blocks[b - _firstBlock] ??= new GridCell?[BlockSize];
    }
}
