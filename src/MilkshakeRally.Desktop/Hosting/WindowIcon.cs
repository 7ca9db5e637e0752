using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>The window's icon, painted by code: a pink milkshake with a straw.</summary>
internal static unsafe class WindowIcon
{
    public static void Apply()
    {
        var painter = new SpritePainter(64, 64)
            .Line(new Vector2(36, 4), new Vector2(30, 22), 4, Color4.FromBytes(240, 70, 80))
            .FillCircle(32, 22, 15, Color4.FromBytes(255, 245, 235))
            .FillPolygon(new[] { new Vector2(14, 24), new Vector2(50, 24), new Vector2(43, 60), new Vector2(21, 60) }, Color4.FromBytes(250, 140, 180))
            .FillRect(14, 24, 36, 5, Color4.FromBytes(255, 190, 215));
        var sprite = painter.ToSprite("icon");
        fixed (byte* px = sprite.Pixels)
        {
            var image = new Image { Data = px, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
