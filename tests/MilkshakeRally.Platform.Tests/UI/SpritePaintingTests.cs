using System.Numerics;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Platform.Tests.UI;

/// <summary>Sprites painted on first use (the headless run's choice) come out exactly as those painted at once.</summary>
public sealed class SpritePaintingTests
{
    private static Sprite[] Paint()
    {
        var painter = new SpritePainter(24, 16).Clear(new Color4(0.1f, 0.2f, 0.3f, 1f))
            .FillRoundedRect(2, 2, 20, 12, 4, new Color4(1, 0.5f, 0, 0.8f))
            .FillPolygon([new Vector2(3, 3), new Vector2(20, 5), new Vector2(8, 14)], Color4.White);
        var first = painter.ToSprite("first");
        painter.Line(new Vector2(0, 0), new Vector2(23, 15), 2, new Color4(0, 0, 1, 0.5f)).Ring(12, 8, 3, 6, Color4.White);
        return [first, painter.ToSprite("second")];
    }

    [Fact]
    public void Painting_on_first_use_gives_the_same_pixels_as_painting_at_once()
    {
        var now = Paint();
        Sprite[] later;
        SpritePainter.PaintOnFirstUse = true;
        try { later = Paint(); }
        finally { SpritePainter.PaintOnFirstUse = false; }

        Assert.All(later, s => Assert.False(s.IsPainted));
        // Read in the other order: the second sprite keeps what was painted before the first was handed out.
        Assert.Equal(now[1].Pixels, later[1].Pixels);
        Assert.Equal(now[0].Pixels, later[0].Pixels);
        Assert.NotEqual(now[0].Pixels, now[1].Pixels);
        Assert.Same(later[0].Pixels, later[0].Pixels);
    }
}
