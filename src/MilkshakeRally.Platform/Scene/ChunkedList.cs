using System.Collections;
using System.Runtime.CompilerServices;

namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// A list of references kept in chunks of <see cref="ChunkSize"/> items, for the engine's lists that grow with
/// the size of a scene (root objects, new components, colliders). No array it holds ever reaches the size of
/// the runtime's large-object heap: allocating there sets off full collections, and a large array left over
/// from a scene already gone keeps every young object it points to alive until one. A scene of eighty thousand
/// objects then costs the collector what ten of eight thousand do.
/// </summary>
internal sealed class ChunkedList<T> : IReadOnlyList<T> where T : class
{
    private const int ChunkShift = 12;

    /// <summary>Items per chunk: 32 KB of references, well below the large-object threshold (85,000 bytes).</summary>
    public const int ChunkSize = 1 << ChunkShift;

    private const int ChunkMask = ChunkSize - 1;

    private T?[][] _chunks = [];
    private int _count;

    public int Count => _count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) ThrowIndex();
            return _chunks[index >> ChunkShift][index & ChunkMask]!;
        }
        set
        {
            if ((uint)index >= (uint)_count) ThrowIndex();
            _chunks[index >> ChunkShift][index & ChunkMask] = value;
        }
    }

    public void Add(T item)
    {
        int chunk = _count >> ChunkShift, offset = _count & ChunkMask;
        if (chunk == _chunks.Length || offset == (_chunks[chunk]?.Length ?? 0)) Grow(chunk);
        _chunks[chunk][offset] = item;
        _count++;
    }

    /// <summary>Puts <paramref name="item"/> at <paramref name="index"/>, moving the items from there on up by one.</summary>
    public void Insert(int index, T item)
    {
        if ((uint)index > (uint)_count) ThrowIndex();
        if (index == _count)
        {
            Add(item);
            return;
        }
        Add(this[_count - 1]);
        for (int i = _count - 2; i > index; i--) SlotAt(i) = SlotAt(i - 1);
        SlotAt(index) = item;
    }

    /// <summary>Takes out the item at <paramref name="index"/>, moving the ones after it down by one; the last is the cheap one.</summary>
    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)_count) ThrowIndex();
        for (int i = index; i < _count - 1; i++) SlotAt(i) = SlotAt(i + 1);
        _count--;
        SlotAt(_count) = null;
    }

    /// <summary>Takes out the first occurrence of <paramref name="item"/>, keeping the order of the rest.</summary>
    public bool Remove(T item)
    {
        int index = IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public int IndexOf(T item)
    {
        for (int start = 0; start < _count; start += ChunkSize)
        {
            int i = Array.IndexOf(_chunks[start >> ChunkShift], item, 0, Math.Min(ChunkSize, _count - start));
            if (i >= 0) return start + i;
        }
        return -1;
    }

    /// <summary>Takes out every item that <paramref name="match"/> holds for, keeping the order of the rest.</summary>
    public int RemoveAll(Predicate<T> match)
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var item = SlotAt(i)!;
            if (match(item)) continue;
            if (kept != i) SlotAt(kept) = item;
            kept++;
        }
        int removed = _count - kept;
        for (int i = kept; i < _count; i++) SlotAt(i) = null;
        _count = kept;
        return removed;
    }

    /// <summary>Empties the list; its chunks stay for the next fill.</summary>
    public void Clear()
    {
        for (int start = 0; start < _count; start += ChunkSize)
            Array.Clear(_chunks[start >> ChunkShift], 0, Math.Min(ChunkSize, _count - start));
        _count = 0;
    }

    public T[] ToArray()
    {
        var array = new T[_count];
        for (int i = 0; i < _count; i++) array[i] = SlotAt(i)!;
        return array;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref T? SlotAt(int index) => ref _chunks[index >> ChunkShift][index & ChunkMask];

    /// <summary>Room for the item after the last: the first chunk doubles from a few items up to a full one, later chunks come full.</summary>
    private void Grow(int chunk)
    {
        if (chunk == _chunks.Length) Array.Resize(ref _chunks, Math.Max(4, _chunks.Length * 2));
        ref var slots = ref _chunks[chunk];
        if (slots is null) slots = new T?[chunk == 0 ? 4 : ChunkSize];
        else Array.Resize(ref slots, slots.Length * 2);
    }

    private static void ThrowIndex() => throw new ArgumentOutOfRangeException("index");

    /// <summary>Walks the items in order; the list must not change meanwhile.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly ChunkedList<T> _list;
        private int _index;

        internal Enumerator(ChunkedList<T> list)
        {
            _list = list;
            _index = -1;
        }

        public readonly T Current => _list.SlotAt(_index)!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _list._count;

        public void Reset() => _index = -1;

        public readonly void Dispose() { }
    }
}
