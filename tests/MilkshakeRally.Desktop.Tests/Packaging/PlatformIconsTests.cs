/*
 * Checks the bytes of the Windows and macOS icon files that PlatformIcons writes, by walking each
 * container by hand. Both walks start after the fixed header, move from one image to the next by
 * the lengths stored in the file, and must end exactly at its last byte. Every embedded PNG goes
 * through AssertIconPng, which decodes it by way of the temporary folder.
 */
using System.Buffers.Binary;
using System.Text;
using MilkshakeRally.Desktop.Packaging;
using MilkshakeRally.Desktop.Tests.Hosting;

namespace MilkshakeRally.Desktop.Tests.Packaging;

public sealed class PlatformIconsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test has its own folder, and Dispose
    /// removes it with the PNGs written there.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("platform-icons-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>Decodes a PNG held in memory; checks it is the icon (clear corner, painted middle) at <paramref name="size"/>.</summary>
    private void AssertIconPng(ReadOnlySpan<byte> png, int size)
    {
        // The reader takes a path, and the icns holds some sizes twice (32, 256, 512), so the Guid
        // keeps the names apart.
        var path = Path.Combine(_folder, $"check-{size}-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, png.ToArray());
        var (w, h, rgba) = PngReader.Read(path);
        Assert.Equal((size, size), (w, h));
        Assert.Equal(0, rgba[3]);
        Assert.True(rgba[(size / 2 * size + size / 2) * 4 + 3] > 200, $"{size} px: the middle is clear");
    }

    [Fact]
    public void The_ico_lists_each_size_from_16_to_256_and_each_entry_points_at_its_png()
    {
        var ico = File.ReadAllBytes(PlatformIcons.Write(_folder)[0]);
        Assert.Equal(PlatformIcons.IcoName, Path.GetFileName(PlatformIcons.Write(_folder)[0]));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        // The images start right after the 6-byte header and the 16-byte entries: with nine
        // entries, at 6 + 144 = 150.
        long end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format stores it as 0.
            int size = e[0] == 0 ? 256 : e[0];
            Assert.Equal(e[0], e[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(e[6..]));
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            Assert.Equal(end, offset); // packed in order, nothing overlapping
            end = offset + length;
            AssertIconPng(ico.AsSpan(offset, length), size);
            sizes.Add(size);
        }
        Assert.Equal(ico.Length, end);
        Assert.Equal(new[] { 16, 20, 24, 32, 40, 48, 64, 128, 256 }, sizes);
    }

    [Fact]
    public void The_icns_holds_every_element_from_16_to_1024_px_with_lengths_that_add_up()
    {
        var icns = File.ReadAllBytes(PlatformIcons.Write(_folder)[1]);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16,
            ["ic11"] = 32,
            ["icp5"] = 32,
            ["ic12"] = 64,
            ["ic07"] = 128,
            ["ic13"] = 256,
            ["ic08"] = 256,
            ["ic14"] = 512,
            ["ic09"] = 512,
            ["ic10"] = 1024,
        };
        var seen = new List<string>();
        int at = 8;
        while (at < icns.Length)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // A length counts its own 8-byte header. Anything up to 8 has no image, and a zero
            // would keep the loop in place for ever.
            Assert.True(length > 8 && at + length <= icns.Length, $"{type}: {length} bytes at {at}");
            // An element type outside the table throws here, which fails the test.
            AssertIconPng(icns.AsSpan(at + 8, length - 8), expected[type]);
            seen.Add(type);
            at += length;
        }
        Assert.Equal(icns.Length, at);
        // Sorting both sides leaves the order in the file free, while a missing or repeated
        // element still fails.
        Assert.Equal(expected.Keys.Order(), seen.Order());
    }

    [Fact]
    public void An_ico_image_over_256_px_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => IcoFile.Write([(512, new byte[8])]));
    }
}
