using System.Globalization;
using System.Text.Json;

namespace MilkshakeRally.Platform.Storage;

/// <summary>
/// The text of progress.json: a format version, the values and a CRC-32 over the values' canonical text
/// (compact JSON, keys in ordinal order), so a damaged file is told from a good one.
/// </summary>
internal static class ProgressFileFormat
{
    public const int Version = 1;

    // Far above anything the game writes; a bigger file is damage, not progress.
    private const int MaxFileBytes = RegularFileReader.DefaultMaxBytes;

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 4,
    };

    /// <summary>The whole file for <paramref name="values"/> (a store keeps its own <see cref="ProgressFileEncoder"/> instead).</summary>
    public static byte[] Encode(IReadOnlyDictionary<string, int> values) => new ProgressFileEncoder().Encode(values);

    /// <summary>Reads a file's bytes; on failure <paramref name="problem"/> says, for the player, what is wrong.</summary>
    public static bool TryDecode(byte[] data, out Dictionary<string, int> values, out string problem) =>
        TryDecode(data, out values, out problem, out _);

    /// <summary>
    /// As <see cref="TryDecode(byte[], out Dictionary{string, int}, out string)"/>; <paramref name="newerFormat"/> is
    /// the version of a file a newer game wrote (a format above <see cref="Version"/>): not damage, only not ours to read.
    /// </summary>
    public static bool TryDecode(byte[] data, out Dictionary<string, int> values, out string problem, out int? newerFormat)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        problem = "";
        newerFormat = null;
        // Editors on some systems start a UTF-8 file with a byte-order mark: it is not part of the JSON.
        if (data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) data = data[3..];
        if (data.Length == 0) return Fail("the file is empty", out problem);
        if (data.Length > MaxFileBytes) return Fail("the file is far too large", out problem);
        if (Array.IndexOf(data, (byte)0) >= 0)
        {
            return Fail(Array.TrueForAll(data, b => b == 0) ? "the file is zero-filled" : "the file holds binary data", out problem);
        }
        // The JSON reader checks UTF-8 only lazily, when a name is read: check it all first.
        if (!System.Text.Unicode.Utf8.IsValid(data)) return Fail("the file is not valid text", out problem);

        JsonDocument doc;
        try { doc = JsonDocument.Parse(data, ParseOptions); }
        catch (JsonException) { return Fail("the file is not valid JSON (damaged or cut short)", out problem); }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("the file does not hold a JSON object", out problem);

            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number)
                return Fail("the file has no format version", out problem);
            if (format.TryGetInt32(out int version) && version > Version)
            {
                newerFormat = version;
                return Fail($"a newer version of the game wrote it (format {version})", out problem);
            }
            if (!format.TryGetInt32(out version) || version != Version)
                return Fail($"the file has an unknown format version ({format.GetRawText()})", out problem);

            if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
                return Fail("the file has no values", out problem);
            foreach (var entry in list.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int value))
                    return Fail($"the value of \"{entry.Name}\" is not a 32-bit integer", out problem);
                if (!values.TryAdd(entry.Name, value))
                    return Fail($"the key \"{entry.Name}\" appears twice", out problem);
            }

            if (!root.TryGetProperty("crc32", out var crcText) || crcText.ValueKind != JsonValueKind.String
                || !uint.TryParse(crcText.GetString(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint stored)
                || crcText.GetString()!.Length != 8)
                return Fail("the file has no valid checksum", out problem);
            if (stored != new ProgressFileEncoder().ChecksumOf(values))
                return Fail("the checksum does not match the values (the file is damaged)", out problem);
        }
        return true;
    }

    private static bool Fail(string text, out string problem)
    {
        problem = text;
        return false;
    }
}
