using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>The ring around the control that has the keyboard and gamepad focus: bright, with a dark edge so it
/// reads on light and dark backgrounds alike, sized by the canvas scale.</summary>
internal static class FocusRing
{
    public static readonly Color Color = new(255, 226, 60, 255);
    private static readonly Color Edge = new(20, 16, 40, 230);

    private const float Gap = 5f, Thickness = 4f, EdgeThickness = 2f;

    /// <summary>Draws the ring around <paramref name="rect"/> (window pixels); <paramref name="scale"/> is window pixels per reference pixel.</summary>
    public static void Draw(Rectangle rect, float roundness, float scale)
    {
        float gap = Gap * scale, t = Thickness * scale, e = EdgeThickness * scale;
        var inner = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        var outer = new Rectangle(inner.X - t, inner.Y - t, inner.Width + 2 * t, inner.Height + 2 * t);
        var edge = new Rectangle(outer.X - e, outer.Y - e, outer.Width + 2 * e, outer.Height + 2 * e);
        Raylib.DrawRectangleRoundedLinesEx(edge, roundness, 12, e, Edge);
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 12, t, Color);
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 12, e, Edge);
    }
}
