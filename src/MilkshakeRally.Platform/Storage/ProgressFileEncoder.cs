using System.Buffers;
using System.Globalization;
using System.IO.Hashing;
using System.Text.Json;

namespace MilkshakeRally.Platform.Storage;

/// <summary>
/// Writes the text of progress.json (see <see cref="ProgressFileFormat"/>) into buffers it keeps from one save to the
/// next, so a save mid-race allocates little more than the finished file. One per store: not for two threads at once.
/// </summary>
internal sealed class ProgressFileEncoder
{
    private readonly List<KeyValuePair<string, int>> _sorted = new();
    private readonly ArrayBufferWriter<byte> _file = new(1024);
    private readonly ArrayBufferWriter<byte> _canonical = new(1024);
    private readonly Utf8JsonWriter _fileWriter;
    private readonly Utf8JsonWriter _canonicalWriter;

    public ProgressFileEncoder()
    {
        _fileWriter = new Utf8JsonWriter(_file, new JsonWriterOptions { Indented = true });
        _canonicalWriter = new Utf8JsonWriter(_canonical);
    }

    /// <summary>The whole file: a format version, the values in ordinal order of their keys and their CRC-32.</summary>
    public byte[] Encode(IReadOnlyDictionary<string, int> values)
    {
        Sort(values);
        _file.ResetWrittenCount();
        _fileWriter.Reset(_file);
        var w = _fileWriter;
        w.WriteStartObject();
        w.WriteNumber("format", ProgressFileFormat.Version);
        w.WriteStartObject("values");
        foreach (var (key, value) in _sorted) w.WriteNumber(key, value);
        w.WriteEndObject();
        Span<char> crc = stackalloc char[8];
        Checksum().TryFormat(crc, out _, "x8", CultureInfo.InvariantCulture);
        w.WriteString("crc32", crc);
        w.WriteEndObject();
        w.Flush();
        var text = _file.WrittenSpan;
        var data = new byte[text.Length + 1];
        text.CopyTo(data);
        data[^1] = (byte)'\n';
        _sorted.Clear(); // no key kept alive past the save
        return data;
    }

    /// <summary>The CRC-32 a file of <paramref name="values"/> carries.</summary>
    public uint ChecksumOf(IReadOnlyDictionary<string, int> values)
    {
        Sort(values);
        uint crc = Checksum();
        _sorted.Clear();
        return crc;
    }

    private void Sort(IReadOnlyDictionary<string, int> values)
    {
        _sorted.Clear();
        // The store's own table is walked without boxing its enumerator.
        if (values is Dictionary<string, int> table)
            foreach (var kv in table) _sorted.Add(kv);
        else
            foreach (var kv in values) _sorted.Add(kv);
        _sorted.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
    }

    /// <summary>CRC-32 of the values' canonical text: compact JSON, keys in ordinal order.</summary>
    private uint Checksum()
    {
        _canonical.ResetWrittenCount();
        _canonicalWriter.Reset(_canonical);
        var w = _canonicalWriter;
        w.WriteStartObject();
        foreach (var (key, value) in _sorted) w.WriteNumber(key, value);
        w.WriteEndObject();
        w.Flush();
        return Crc32.HashToUInt32(_canonical.WrittenSpan);
    }
}
