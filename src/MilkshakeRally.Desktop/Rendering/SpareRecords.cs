namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// Bookkeeping records made ahead and handed back when what they described goes away, so a renderer meeting a
/// new part, sprite or label mid-game takes one instead of allocating. Runs dry only past the count made ahead,
/// and then makes a new one.
/// </summary>
internal sealed class SpareRecords<T> where T : class, new()
{
    private readonly Stack<T> _spare;

    public SpareRecords(int madeAhead)
    {
        _spare = new Stack<T>(madeAhead);
        for (int i = 0; i < madeAhead; i++) _spare.Push(new T());
    }

    public T Take() => _spare.TryPop(out var record) ? record : new T();

    /// <summary>Keeps <paramref name="record"/> for the next <see cref="Take"/>; the caller has cleared what it held.</summary>
    public void Return(T record) => _spare.Push(record);
}
