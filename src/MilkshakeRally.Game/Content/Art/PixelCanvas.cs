using System.Numerics;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Game.Content.Art;

/// <summary>
/// The game's sprites are drawn in a design space of 100 × 100 units, scaled to whatever size the sprite is
/// made at, so an icon drawn once reads well at any size. Painting itself is the platform's sprite painter.
/// </summary>
public sealed class PixelCanvas
{
    private readonly SpritePainter _painter;
    private readonly float _sx, _sy;

    public PixelCanvas(int width, int height)
    {
        _painter = new SpritePainter(width, height);
        _sx = width / 100f;
        _sy = height / 100f;
    }

    private Vector2 P(float x, float y) => new(x * _sx, y * _sy);

    /// <summary>Lengths (radii, widths) scale by the mean of the two axes.</summary>
    private float S(float length) => length * (_sx + _sy) * 0.5f;

    public PixelCanvas Circle(float cx, float cy, float r, Color4 c)
    {
        _painter.FillEllipse(cx * _sx, cy * _sy, r * _sx, r * _sy, c);
        return this;
    }

    public PixelCanvas Ring(float cx, float cy, float r, float thickness, Color4 c)
    {
        _painter.Ring(cx * _sx, cy * _sy, S(r - thickness), S(r), c);
        return this;
    }

    public PixelCanvas Ellipse(float cx, float cy, float rx, float ry, Color4 c)
    {
        _painter.FillEllipse(cx * _sx, cy * _sy, rx * _sx, ry * _sy, c);
        return this;
    }

    /// <summary>A rectangle from (x0, y0) to (x1, y1) with corners rounded by <paramref name="radius"/>.</summary>
    public PixelCanvas Rect(float x0, float y0, float x1, float y1, Color4 c, float radius = 0f)
    {
        _painter.FillRoundedRect(x0 * _sx, y0 * _sy, (x1 - x0) * _sx, (y1 - y0) * _sy, S(radius), c);
        return this;
    }

    /// <summary>A thick line with round ends.</summary>
    public PixelCanvas Line(float ax, float ay, float bx, float by, float width, Color4 c)
    {
        _painter.Line(P(ax, ay), P(bx, by), S(width), c);
        return this;
    }

    /// <summary>A filled polygon (even-odd rule) from x, y pairs.</summary>
    public PixelCanvas Polygon(Color4 c, params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = P(xy[2 * i], xy[2 * i + 1]);
        _painter.FillPolygon(points, c);
        return this;
    }

    public Sprite ToSprite(string name) => _painter.ToSprite(name);
}
