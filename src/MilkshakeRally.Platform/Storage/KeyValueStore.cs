using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Platform.Storage;

/// <summary>Integers under text keys, kept across launches. (In-memory only for now; the file backing follows.)</summary>
public sealed class KeyValueStore : IDisposable
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly DebugLog _log;

    private KeyValueStore(DebugLog log) => _log = log;

    /// <summary>A store that lives only as long as the process (tests, --headless without a data folder).</summary>
    public static KeyValueStore InMemory(DebugLog log) => new(log);

    public int ReadInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void WriteInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public void Save() { }

    public void Flush() { }

    internal void Tick(double realTime) { }

    public void Dispose() { }
}
