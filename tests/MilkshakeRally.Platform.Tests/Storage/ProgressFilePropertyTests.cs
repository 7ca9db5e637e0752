/*
 * Encodes random values, damages the bytes with one to four mutations in a row, and opens a store
 * on the result. The number and text of the logged warnings decide which outcome is checked: the
 * original values loaded, a newer format left in place, or an empty store with the damaged file
 * kept under another name. Mutations work on whatever the one before left, so each must cope with
 * an empty file or broken JSON.
 */
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Tests.Storage;

/// <summary>Random damage to a good progress file: the store never throws or hangs, and never loads wrong values.</summary>
public sealed class ProgressFilePropertyTests
{
    /// <summary>
    /// Passed to Open as its clock, which fixes the time in the kept copy's name and lets the test
    /// look for KeptName exactly.
    /// </summary>
    private static readonly DateTime LoadTime = new(2025, 3, 4, 5, 6, 7);
    private const string KeptName = "progress.json.corrupt-20250304-050607";

    /// <summary>
    /// Some of these have the right type but probably the wrong value (-1, 0), others the wrong
    /// type, and 99999999999 is a whole number too large for an int.
    /// </summary>
    private static readonly string[] Retypes =
        ["\"1\"", "1.5", "[]", "{}", "null", "true", "99999999999", "-1", "0", "\"x\"", "[1]", "{\"a\":1}"];

    private enum Kind { FlipBits, Cut, Append, Insert, RetypeValue, RetypeField }

    /// <summary>
    /// Each kind uses only some of the fields. Position may lie far beyond the file, so it is
    /// reduced by a remainder wherever it is used.
    /// </summary>
    private sealed record Mutation(Kind Kind, int Position, int Value, byte[] Bytes)
    {
        public byte[] Apply(byte[] file)
        {
            // "FlipBits or Cut" is a single pattern, so the length test applies to both. Without
            // this return, their remainder by a length of zero would throw.
            if (file.Length == 0 && Kind is Kind.FlipBits or Kind.Cut) return file;
            switch (Kind)
            {
                case Kind.FlipBits:
                    var flipped = (byte[])file.Clone();
                    // Setting the lowest bit keeps the mask from being zero, so the byte really
                    // changes: Value 0 gives mask 1, Value 4 gives 5.
                    flipped[Position % file.Length] ^= (byte)(Value | 1);
                    return flipped;
                case Kind.Cut: return file[..(Position % file.Length)];
                case Kind.Append: return [.. file, .. Bytes];
                case Kind.Insert:
                    // The extra one allows insertion after the last byte, and keeps the divisor
                    // above zero for an empty file.
                    int at = Position % (file.Length + 1);
                    return [.. file[..at], .. Bytes, .. file[at..]];
                default:
                    // Retyping needs a JSON object: after earlier byte damage there may be none.
                    if (!TryParseObject(file, out var root)) return file;
                    // Parsed afresh each time because a JsonNode can have only one parent. The
                    // text "null" parses to a C# null, which is written back as a JSON null.
                    var token = JsonNode.Parse(Retypes[Value % Retypes.Length]);
                    if (Kind == Kind.RetypeField)
                    {
                        root[new[] { "format", "values", "crc32" }[Position % 3]] = token;
                    }
                    else
                    {
                        // An earlier RetypeField may have replaced the values object, and the
                        // generator also makes empty ones; either way there is no entry to retype.
                        if (root["values"] is not JsonObject values || values.Count == 0) return file;
                        values[values.ElementAt(Position % values.Count).Key] = token;
                    }
                    return Encoding.UTF8.GetBytes(root.ToJsonString());
            }
        }
    }

    private static bool TryParseObject(byte[] file, out JsonObject root)
    {
        root = null!;
        if (!System.Text.Unicode.Utf8.IsValid(file)) return false;
        try
        {
            if (JsonNode.Parse(file) is not JsonObject o) return false;
            root = o;
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    private static readonly Gen<Dictionary<string, int>> GenValues =
        Gen.Dictionary(Gen.String[Gen.Char.AlphaNumeric, 1, 12], Gen.Int)[0, 8];

    private static readonly Gen<Mutation> GenMutation =
        Gen.Select(Gen.Enum<Kind>(), Gen.Int[0, 100_000], Gen.Int[0, 255], Gen.Byte.Array[1, 16],
                   (kind, position, value, bytes) => new Mutation(kind, position, value, bytes));

    [Fact]
    public void Damaged_files_load_their_values_or_recover_cleanly_with_the_copy_kept()
    {
        using var root = new TempFolder();
        Gen.Select(GenValues, GenMutation.Array[1, 4]).Sample((values, mutations) =>
        {
            byte[] file = ProgressFileFormat.Encode(values);
            foreach (var m in mutations) file = m.Apply(file);

            // Samples can run in parallel, so each gets a folder and a log of its own.
            string folder = Path.Combine(root.Path, Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, KeyValueStore.FileName), file);
            var log = new CapturedLog();

            using var store = NonRegularFiles.WithinSeconds(() => KeyValueStore.Open(folder, new DebugLog(log), () => LoadTime));

            var loaded = store.Keys.ToDictionary(k => k, k => store.ReadInt(k));
            var warnings = log.Texts(LogLevel.Warning).ToList();
            if (warnings.Count == 0)
            {
                Assert.Equal(values, loaded); // a harmless change (a checksum digit's case, spacing)
            }
            else if (Assert.Single(warnings).Contains("newer version", StringComparison.Ordinal))
            {
                // A format number above ours reads as a newer game's save: left exactly where it is, never overwritten.
                Assert.Empty(loaded);
                Assert.NotNull(store.NotSavingReason);
                Assert.Equal(file, File.ReadAllBytes(Path.Combine(folder, KeyValueStore.FileName)));
            }
            else
            {
                Assert.Empty(loaded);
                Assert.Contains(KeptName, warnings[0]);
                Assert.Equal(file, File.ReadAllBytes(Path.Combine(folder, KeptName)));
            }
        }, iter: 1000);
    }
}
