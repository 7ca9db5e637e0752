/*
 * Paints one square icon per shape in code, with no image files involved. The shared set is built
 * on first use and then reused, while other sizes can be made through the public builders. Each
 * icon goes through the same steps: a tile in the terrain's colour, a choice of light or dark ink
 * by the tile's brightness, then the shape's figure layered on top. Coordinates are in the
 * canvas's 100-unit space with y running downwards, so pixel size never enters the drawing code.
 */
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Game.Content.Art;

/// <summary>The shape-bar icons: a white silhouette of each shape on the colour of its terrain.</summary>
public static class ShapeIcons
{
    private static readonly Color4 Light = Color4.White;
    /// <summary>
    /// Used once the tile's weighted brightness passes 0.75: pure white scores 1.0 and gets this
    /// ink, pure green scores 0.59 and keeps the light one.
    /// </summary>
    private static readonly Color4 DarkInk = Color4.FromBytes(30, 60, 110);
    private static readonly Color4 Shade = new(0, 0, 0, 0.35f);

    /// <summary>
    /// The lambda is needed because a method with an optional parameter can't be passed directly as
    /// a parameterless factory. Lazy's default mode also makes concurrent first callers share one
    /// array.
    /// </summary>
    private static readonly Lazy<Sprite[]> SharedIcons = new(() => Build());

    /// <summary>The icons at their usual size, made once per process.</summary>
    public static Sprite[] Shared => SharedIcons.Value;

    /// <summary>One icon per shape value, indexed by the value.</summary>
    public static Sprite[] Build(int size = 128)
    {
        var shapes = Enum.GetValues<Shape>();
        var icons = new Sprite[shapes.Length];
        // The enum value is the array index, so the values must run from 0 without gaps: a gap
        // would leave a null slot and push the highest value out of range.
        foreach (var s in shapes) icons[(int)s] = Icon(s, size);
        return icons;
    }

    public static Sprite Icon(Shape s, int size = 128)
    {
        var c = new PixelCanvas(size, size);
        var bg = Palette.TerrainOf(s);
        c.Rect(2, 2, 98, 98, Color4.Lerp(bg, Color4.Black, 0.35f), 18);
        // Stops at 93 where the darker tile beneath runs to 98, leaving a 5-unit lip along the
        // bottom, about 6 pixels at size 128.
        c.Rect(2, 2, 98, 93, bg, 18);
        // A pale terrain (ice) takes a dark silhouette so the icon still reads.
        var ink = bg.R * 0.3f + bg.G * 0.59f + bg.B * 0.11f > 0.75f ? DarkInk : Light;
        Draw(c, s, ink);
        return c.ToSprite("icon-" + s);
    }

    /// <summary>
    /// Later calls paint over earlier ones, so the order within a case matters. A shape without a
    /// case gets a bare tile.
    /// </summary>
    private static void Draw(PixelCanvas c, Shape s, Color4 ink)
    {
        switch (s)
        {
            case Shape.Human:
                c.Circle(50, 22, 9, ink);
                c.Line(50, 33, 50, 58, 10, ink);
                c.Line(50, 38, 34, 52, 7, ink).Line(50, 38, 66, 50, 7, ink);
                c.Line(50, 58, 38, 80, 8, ink).Line(50, 58, 63, 80, 8, ink);
                break;
            case Shape.Car:
                c.Polygon(ink, 14, 66, 14, 52, 30, 48, 40, 34, 66, 34, 76, 48, 88, 52, 88, 66);
                // Windows are painted over the body in the road colour, not cut out of it.
                c.Rect(42, 38, 52, 47, Palette.Road, 2).Rect(56, 38, 66, 47, Palette.Road, 2);
                Wheels(c, ink, 30, 70, 70, 70, 9);
                break;
            case Shape.Helicopter:
                c.Ellipse(46, 56, 22, 14, ink);
                c.Line(60, 54, 88, 48, 6, ink).Line(88, 40, 88, 56, 5, ink);
                c.Line(46, 42, 46, 32, 5, ink).Line(16, 30, 76, 30, 5, ink);
                c.Line(30, 74, 62, 74, 4, ink).Line(36, 68, 36, 74, 4, ink).Line(56, 68, 56, 74, 4, ink);
                c.Ellipse(38, 54, 8, 7, Palette.WallRed);
                break;
            case Shape.Glider:
                c.Polygon(ink, 10, 50, 50, 30, 90, 50, 50, 44);
                c.Line(50, 44, 50, 70, 5, ink);
                c.Circle(50, 74, 6, ink);
                break;
            case Shape.Boat:
                c.Polygon(ink, 12, 56, 88, 56, 76, 72, 22, 72);
                c.Line(50, 56, 50, 20, 4, ink);
                // The sail starts at x 53 and the mast, 4 wide around 50, ends at 52; that 1-unit
                // gap keeps them apart.
                c.Polygon(ink, 53, 22, 53, 52, 76, 50);
                Waves(c);
                break;
            case Shape.MonsterTruck:
                c.Rect(20, 36, 80, 56, ink, 6);
                c.Rect(50, 26, 74, 40, ink, 4);
                Wheels(c, ink, 30, 66, 70, 66, 15);
                break;
            case Shape.Cycle:
                c.Ring(28, 64, 16, 4, ink).Ring(72, 64, 16, 4, ink);
                c.Line(28, 64, 46, 40, 5, ink).Line(46, 40, 72, 64, 5, ink).Line(46, 40, 64, 40, 5, ink);
                c.Line(64, 40, 72, 64, 5, ink).Line(64, 40, 62, 30, 5, ink).Line(40, 36, 50, 36, 5, ink);
                break;
            case Shape.Driller:
                c.Rect(16, 40, 56, 70, ink, 6);
                c.Polygon(ink, 56, 36, 92, 55, 56, 74);
                c.Line(64, 44, 72, 66, 3, Palette.Stone).Line(74, 48, 80, 62, 3, Palette.Stone);
                Wheels(c, ink, 26, 74, 46, 74, 7);
                break;
            case Shape.Scooty:
                c.Circle(26, 70, 10, ink).Circle(74, 70, 10, ink);
                c.Polygon(ink, 22, 60, 60, 60, 68, 40, 74, 40, 78, 62, 30, 66);
                c.Line(68, 40, 64, 24, 5, ink).Line(58, 24, 70, 24, 5, ink);
                c.Rect(30, 50, 50, 58, ink, 3);
                break;
            case Shape.SnowBike:
                c.Line(12, 76, 80, 76, 6, ink).Line(80, 76, 88, 68, 6, ink);
                c.Polygon(ink, 22, 68, 70, 68, 62, 46, 40, 46);
                c.Line(62, 48, 70, 30, 5, ink).Line(64, 30, 76, 30, 5, ink);
                c.Rect(36, 38, 56, 46, ink, 3);
                break;
            case Shape.Train:
                c.Rect(14, 34, 66, 68, ink, 4);
                c.Rect(66, 44, 88, 68, ink, 4);
                c.Rect(20, 40, 34, 52, Palette.Sleeper, 2).Rect(40, 40, 54, 52, Palette.Sleeper, 2);
                c.Rect(72, 28, 80, 44, ink, 2);
                Wheels(c, ink, 28, 72, 52, 72, 7);
                c.Circle(76, 72, 7, ink);
                break;
            case Shape.SurfBoat:
                c.Ellipse(50, 62, 38, 8, ink);
                c.Line(16, 62, 84, 62, 2, Palette.Sea);
                c.Circle(50, 30, 7, ink).Line(50, 38, 50, 52, 7, ink).Line(50, 42, 36, 48, 5, ink).Line(50, 42, 64, 38, 5, ink);
                Waves(c);
                break;
        }
    }

    /// <summary>
    /// Each wheel is three stacked discs: for r = 9 a translucent disc of 9, an ink disc of 7 and a
    /// hub of 3.15. The dark rim separates the wheel from a body of the same ink, so call this
    /// after drawing the body, with r above 2.
    /// </summary>
    private static void Wheels(PixelCanvas c, Color4 ink, float x0, float y0, float x1, float y1, float r)
    {
        c.Circle(x0, y0, r, Shade).Circle(x0, y0, r - 2, ink).Circle(x0, y0, r * 0.35f, Shade);
        c.Circle(x1, y1, r, Shade).Circle(x1, y1, r - 2, ink).Circle(x1, y1, r * 0.35f, Shade);
    }

    private static void Waves(PixelCanvas c)
    {
        c.Line(14, 82, 30, 78, 4, Palette.SeaLight).Line(30, 78, 46, 82, 4, Palette.SeaLight);
        c.Line(54, 82, 70, 78, 4, Palette.SeaLight).Line(70, 78, 86, 82, 4, Palette.SeaLight);
    }
}
