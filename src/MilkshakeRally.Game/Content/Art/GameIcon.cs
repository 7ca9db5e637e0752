using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Game.Content.Art;

/// <summary>The game's own icon (window, menu entry, package): a pink milkshake with a straw, on a clear ground.</summary>
public static class GameIcon
{
    /// <summary>The sizes the desktop package ships, in pixels.</summary>
    public static readonly int[] PackageSizes = [48, 128, 256];

    public static Sprite Paint(int size)
    {
        var c = new PixelCanvas(size, size);
        c.Line(56, 6, 47, 34, 6, Color4.FromBytes(240, 70, 80));
        c.Circle(50, 34, 23, Color4.FromBytes(255, 245, 235));
        c.Polygon(Color4.FromBytes(250, 140, 180), 22, 37.5f, 78, 37.5f, 67, 94, 33, 94);
        c.Rect(22, 37.5f, 78, 45.3f, Color4.FromBytes(255, 190, 215));
        return c.ToSprite("icon");
    }
}
