using System.Buffers.Binary;

namespace MilkshakeRally.Desktop.Packaging;

/// <summary>
/// A Windows icon file (.ico) whose images are PNG files, as Windows reads them since Vista: the header, one
/// directory entry per size, then the images. The build turns it into the executable's icon resource.
/// </summary>
internal static class IcoFile
{
    /// <summary>The sizes Explorer, the taskbar and the title bar pick from.</summary>
    public static readonly int[] Sizes = [16, 20, 24, 32, 40, 48, 64, 128, 256];

    /// <param name="images">Square PNG images, each with its size in pixels (1–256).</param>
    public static byte[] Write(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        const int header = 6, entry = 16;
        var file = new MemoryStream();
        Span<byte> buf = stackalloc byte[entry];
        BinaryPrimitives.WriteUInt16LittleEndian(buf, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(buf[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(buf[4..], checked((ushort)images.Count));
        file.Write(buf[..header]);
        int offset = header + entry * images.Count;
        foreach (var (size, png) in images)
        {
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), size, "an icon image is 1 to 256 px");
            buf.Clear();
            buf[0] = (byte)(size & 0xFF); // 0 stands for 256
            buf[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(buf[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(buf[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(buf[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(buf[12..], (uint)offset);
            file.Write(buf);
            offset += png.Length;
        }
        foreach (var (_, png) in images) file.Write(png);
        return file.ToArray();
    }
}
