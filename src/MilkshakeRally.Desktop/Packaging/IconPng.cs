/*
 * Has raylib encode a sprite's raw RGBA pixels as PNG and returns the result as a managed array.
 */
using MilkshakeRally.Platform.Graphics;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Packaging;

/// <summary>A sprite encoded as a PNG file in memory (raylib's encoder; needs no window).</summary>
internal static unsafe class IconPng
{
    public static byte[] Encode(Sprite sprite)
    {
        int size = 0;
        byte* png;
        fixed (byte* px = sprite.Pixels)
        fixed (byte* type = ".png\0"u8)
        {
            // The image only borrows the pinned pixels, so the export must finish inside the fixed
            // block.
            var image = new Image { Data = px, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        }
        if (png == null || size <= 0) throw new IOException($"could not encode a {sprite.Width}×{sprite.Height} PNG");
        try
        {
            return new ReadOnlySpan<byte>(png, size).ToArray();
        }
        finally
        {
            // The buffer is raylib's own, so raylib frees it, even when the copy throws.
            Raylib.MemFree(png);
        }
    }
}
