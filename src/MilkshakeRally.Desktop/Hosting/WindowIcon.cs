/*
 * Paints a 64-pixel icon and gives it to raylib, which needs the window open first.
 */
using MilkshakeRally.Game.Content.Art;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>The window's icon, painted by the game's icon code.</summary>
internal static unsafe class WindowIcon
{
    public static void Apply()
    {
        var sprite = GameIcon.Paint(64);
        // Pinned because raylib reads the pixels through a raw pointer.
        fixed (byte* px = sprite.Pixels)
        {
            var image = new Image { Data = px, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
