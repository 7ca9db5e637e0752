/*
 * Checks the bytes of a progress file in both directions: that encoding and decoding give back the
 * same values, and that damaged or malformed files are refused with a fitting reason. The static
 * format methods serve as the yardstick for the reusable encoder, whose output must match theirs
 * byte for byte. No test touches the disk.
 */
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Tests.Storage;

public sealed class ProgressFileFormatTests
{
    private static readonly Dictionary<string, int> Values = new()
    {
        ["FirstTime"] = 1,
        ["Milkshake"] = 1234,
        ["ShapeMonsterTruck"] = -5,
        ["UnlockedShapesCount"] = int.MaxValue,
    };

    [Fact]
    public void Any_single_flipped_bit_is_caught_or_harmless()
    {
        byte[] good = ProgressFileFormat.Encode(Values);
        Assert.True(ProgressFileFormat.TryDecode(good, out var decoded, out _));
        Assert.Equal(Values, decoded);

        // Walks through each bit of the file: bit 13, for example, is in byte 1 (13 / 8) with mask
        // 32 (1 << 5). A flip passes if decoding refuses it or still gives the original values.
        for (int bit = 0; bit < good.Length * 8; bit++)
        {
            var flipped = (byte[])good.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            // Harmless flips exist (a hex digit of the checksum changing case); wrong values never load.
            if (ProgressFileFormat.TryDecode(flipped, out var values, out _))
                Assert.Equal(Values, values);
        }
    }

    [Fact]
    public void A_store_s_encoder_writes_each_file_as_a_fresh_one_would_whatever_it_wrote_before()
    {
        var encoder = new ProgressFileEncoder();
        // The order matters, as one encoder writes them all: a shorter table after a longer one,
        // then an empty one, then the longest, would expose bytes left over from the file before.
        // The second table also mixes letter case and needs escaping.
        var tables = new[]
        {
            Values,
            new Dictionary<string, int> { ["B"] = 2, ["a"] = 1, ["Å\"\n"] = 3 },
            new Dictionary<string, int>(),
            new Dictionary<string, int>(Values) { ["Zzz"] = 0 },
        };
        foreach (var values in tables)
        {
            byte[] file = encoder.Encode(values);
            Assert.Equal(ProgressFileFormat.Encode(values), file);
            Assert.True(ProgressFileFormat.TryDecode(file, out var decoded, out _));
            Assert.Equal(values, decoded);
        }
        // Past the first save only the finished file is new.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The encoder has already written a larger table, so its working memory should suffice.
        // The limit leaves room for the returned array and 64 bytes, which covers the array's own
        // header.
        byte[] again = encoder.Encode(Values);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, again.Length + 64);
    }

    /// <summary>
    /// A repeated key or a wrong type must be reported as such and not as a checksum mismatch, so
    /// the structure is judged first. The checksum has to be a string of exactly eight hex digits:
    /// "+0000000" has the length but starts with a sign, and "0000000" is one short.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"values\":{\"A\":1,\"A\":2},\"crc32\":\"00000000\"}", "appears twice")]
    [InlineData("{\"values\":{},\"crc32\":\"00000000\"}", "no format version")]
    [InlineData("{\"format\":1,\"values\":{}}", "no valid checksum")]
    [InlineData("[1,2,3]", "not hold a JSON object")]
    [InlineData("{\"format\":\"1\",\"values\":{},\"crc32\":\"00000000\"}", "no format version")]
    [InlineData("{\"format\":1.5,\"values\":{},\"crc32\":\"00000000\"}", "unknown format version")]
    [InlineData("{\"format\":1,\"values\":[],\"crc32\":\"00000000\"}", "no values")]
    [InlineData("{\"format\":1,\"values\":null,\"crc32\":\"00000000\"}", "no values")]
    [InlineData("{\"format\":1,\"values\":{\"A\":{}},\"crc32\":\"00000000\"}", "not a 32-bit integer")]
    [InlineData("{\"format\":1,\"values\":{},\"crc32\":0}", "no valid checksum")]
    [InlineData("{\"format\":1,\"values\":{},\"crc32\":\"+0000000\"}", "no valid checksum")]
    [InlineData("{\"format\":1,\"values\":{},\"crc32\":\"0000000\"}", "no valid checksum")]
    [InlineData("{\"format\":1,\"values\":{},\"crc32\":\"00000001\"}", "does not match")]
    [InlineData("{\"format\":1,\"values\":{},\"crc32\":\"00000000\",}", "not valid JSON")]
    public void Malformed_files_are_named_for_what_is_wrong(string text, string problemPart)
    {
        Assert.False(ProgressFileFormat.TryDecode(System.Text.Encoding.UTF8.GetBytes(text), out _, out string problem));
        Assert.Contains(problemPart, problem);
    }
}
