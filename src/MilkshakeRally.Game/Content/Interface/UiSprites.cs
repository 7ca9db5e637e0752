using MilkshakeRally.Game.Content.Art;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Game.Content.Interface;

/// <summary>The interface's own sprites: rounded plates, badges, switch icons and the milkshake glyph.</summary>
public static class UiSprites
{
    /// <summary>A white rounded plate; images tint it.</summary>
    public static readonly Sprite Rounded = new PixelCanvas(96, 96).Rect(0, 0, 100, 100, Color4.White, 22).ToSprite("rounded");

    private static readonly Dictionary<(int, int, int), Sprite> Plates = new();
    private static readonly Lock PlatesGate = new();

    /// <summary>
    /// A white plate with round corners made for one size, so its corners stay round however wide it is.
    /// Made at half the reference size; plates of the same size are shared.
    /// </summary>
    public static Sprite Plate(float width, float height, float radius)
    {
        int w = Math.Max(2, (int)MathF.Round(width / 2)), h = Math.Max(2, (int)MathF.Round(height / 2));
        int r = Math.Clamp((int)MathF.Round(radius / 2), 0, Math.Min(w, h) / 2);
        lock (PlatesGate)
        {
            if (Plates.TryGetValue((w, h, r), out var cached)) return cached;
            var sprite = new SpritePainter(w, h).FillRoundedRect(0, 0, w, h, r, Color4.White).ToSprite($"plate-{w}x{h}");
            Plates[(w, h, r)] = sprite;
            return sprite;
        }
    }

    /// <summary>A white disc.</summary>
    public static readonly Sprite Disc = new PixelCanvas(96, 96).Circle(50, 50, 49, Color4.White).ToSprite("disc");

    /// <summary>The state mark of a sound switch that is on: nothing over its glyph.</summary>
    public static readonly Sprite SoundOn = new PixelCanvas(96, 96).ToSprite("switch-on");

    /// <summary>The state mark of a sound switch that is off: a red bar across its glyph.</summary>
    public static readonly Sprite SoundOff = new PixelCanvas(96, 96)
        .Line(16, 82, 80, 14, 14, Color4.FromBytes(20, 24, 40))
        .Line(16, 82, 80, 14, 8, Palette.RedRival)
        .ToSprite("switch-off");

    /// <summary>The sound effects switch's glyph: a speaker with its waves.</summary>
    public static readonly Sprite SpeakerGlyph = new PixelCanvas(96, 96)
        .Rect(14, 38, 34, 62, Color4.White, 3)
        .Polygon(Color4.White, 30, 40, 54, 20, 54, 80, 30, 60)
        .Line(64, 36, 70, 50, 5, Color4.White).Line(70, 50, 64, 64, 5, Color4.White)
        .Line(74, 28, 82, 50, 5, Color4.White).Line(82, 50, 74, 72, 5, Color4.White)
        .ToSprite("speaker");

    /// <summary>The music switch's glyph: two beamed notes.</summary>
    public static readonly Sprite NoteGlyph = new PixelCanvas(96, 96)
        .Ellipse(30, 74, 12, 9, Color4.White)
        .Ellipse(70, 66, 12, 9, Color4.White)
        .Line(40, 74, 40, 22, 6, Color4.White)
        .Line(80, 66, 80, 14, 6, Color4.White)
        .Line(40, 24, 80, 16, 10, Color4.White)
        .ToSprite("notes");

    public static readonly Sprite MilkshakeGlyph = new PixelCanvas(96, 96)
        .Polygon(Palette.Milkshake, 28, 36, 72, 36, 64, 92, 36, 92)
        .Ellipse(50, 34, 26, 12, Color4.FromBytes(255, 240, 245))
        .Circle(50, 22, 8, Palette.RedRival)
        .Line(56, 30, 66, 4, 5, Color4.White)
        .ToSprite("milkshake");

    /// <summary>Place badges 1st to 4th: gold, silver, bronze, blue.</summary>
    public static Sprite[] PlaceBadges() => new[]
    {
        Badge(Color4.FromBytes(250, 200, 40), 1),
        Badge(Color4.FromBytes(200, 205, 215), 2),
        Badge(Color4.FromBytes(205, 125, 60), 3),
        Badge(Color4.FromBytes(90, 120, 200), 4),
    };

    private static Sprite Badge(Color4 color, int place)
    {
        var c = new PixelCanvas(128, 128);
        c.Polygon(Color4.Lerp(color, Color4.Black, 0.3f), 30, 60, 44, 98, 50, 80, 58, 98, 50, 60);
        c.Polygon(Color4.Lerp(color, Color4.Black, 0.3f), 70, 60, 56, 98, 50, 80, 42, 98, 50, 60);
        c.Circle(50, 42, 36, Color4.Lerp(color, Color4.Black, 0.25f));
        c.Circle(50, 40, 33, color);
        c.Ring(50, 40, 27, 2.5f, Color4.Lerp(color, Color4.White, 0.5f));
        Digit(c, place);
        return c.ToSprite($"place-{place}");
    }

    /// <summary>Draws the place number as thick strokes (no font is needed for badges).</summary>
    private static void Digit(PixelCanvas c, int d)
    {
        var ink = Color4.FromBytes(60, 40, 20);
        const float w = 7;
        switch (d)
        {
            case 1:
                c.Line(50, 26, 50, 54, w, ink).Line(50, 26, 42, 32, w, ink);
                break;
            case 2:
                c.Line(40, 30, 50, 25, w, ink).Line(50, 25, 60, 31, w, ink).Line(60, 31, 40, 54, w, ink).Line(40, 54, 61, 54, w, ink);
                break;
            case 3:
                c.Line(40, 27, 60, 27, w, ink).Line(60, 27, 50, 38, w, ink).Line(50, 38, 60, 46, w, ink)
                 .Line(60, 46, 50, 55, w, ink).Line(50, 55, 40, 51, w, ink);
                break;
            default:
                c.Line(56, 25, 38, 46, w, ink).Line(38, 46, 62, 46, w, ink).Line(56, 25, 56, 55, w, ink);
                break;
        }
    }
}
