using System.Buffers.Binary;
using System.Text;

namespace MilkshakeRally.Desktop.Packaging;

/// <summary>
/// A macOS icon file (.icns) of PNG images: "icns" and the file length, then one element per image, each its
/// four-letter type (which says the size and the pixel density), its length and the PNG.
/// </summary>
internal static class IcnsFile
{
    /// <summary>Each element type with the pixel size of its image (the "@2x" types are double their point size).</summary>
    public static readonly (string Type, int Size)[] Types =
    [
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256),
        ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    /// <param name="images">The PNG of each pixel size in <see cref="Types"/>.</param>
    public static byte[] Write(IReadOnlyDictionary<int, byte[]> images)
    {
        var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, size) in Types)
        {
            if (!images.TryGetValue(size, out var png)) throw new ArgumentException($"no {size} px image for {type}", nameof(images));
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], checked((uint)(8 + png.Length)));
            body.Write(head);
            body.Write(png);
        }
        var file = new MemoryStream();
        Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], checked((uint)(8 + body.Length)));
        file.Write(head);
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }
}
