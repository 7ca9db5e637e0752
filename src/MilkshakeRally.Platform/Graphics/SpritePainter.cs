using System.Numerics;

namespace MilkshakeRally.Platform.Graphics;

/// <summary>
/// Paints sprites by code: rectangles, rounded rectangles, circles, rings, polygons and lines, blended over
/// what is there and smoothed at their edges (each pixel is sampled 4 × 4 times). Coordinates are in
/// pixels with y down, (0, 0) the top-left corner of the top-left pixel. Paint, then <see cref="ToSprite"/>.
/// </summary>
public sealed class SpritePainter
{
    private const int Samples = 4;

    private readonly float[] _rgba;

    public SpritePainter(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills every pixel with <paramref name="color"/> (no blending).</summary>
    public SpritePainter Clear(Color4 color)
    {
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = color.R;
            _rgba[i + 1] = color.G;
            _rgba[i + 2] = color.B;
            _rgba[i + 3] = color.A;
        }
        return this;
    }

    public SpritePainter FillRect(float x, float y, float w, float h, Color4 color) =>
        Paint(x, y, x + w, y + h, color, (px, py) => px >= x && px < x + w && py >= y && py < y + h);

    /// <summary>A rectangle whose corners are rounded by <paramref name="radius"/>.</summary>
    public SpritePainter FillRoundedRect(float x, float y, float w, float h, float radius, Color4 color)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(w, h) * 0.5f);
        return Paint(x, y, x + w, y + h, color, (px, py) =>
        {
            if (px < x || px >= x + w || py < y || py >= y + h) return false;
            float cx = Math.Clamp(px, x + r, x + w - r), cy = Math.Clamp(py, y + r, y + h - r);
            float dx = px - cx, dy = py - cy;
            return dx * dx + dy * dy <= r * r;
        });
    }

    public SpritePainter FillCircle(float cx, float cy, float radius, Color4 color) =>
        Paint(cx - radius, cy - radius, cx + radius, cy + radius, color, (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            return dx * dx + dy * dy <= radius * radius;
        });

    /// <summary>An ellipse with half-axes <paramref name="rx"/> and <paramref name="ry"/>.</summary>
    public SpritePainter FillEllipse(float cx, float cy, float rx, float ry, Color4 color) =>
        Paint(cx - rx, cy - ry, cx + rx, cy + ry, color, (px, py) =>
        {
            float dx = (px - cx) / rx, dy = (py - cy) / ry;
            return dx * dx + dy * dy <= 1f;
        });

    /// <summary>A ring between <paramref name="inner"/> and <paramref name="outer"/> radius.</summary>
    public SpritePainter Ring(float cx, float cy, float inner, float outer, Color4 color) =>
        Paint(cx - outer, cy - outer, cx + outer, cy + outer, color, (px, py) =>
        {
            float dx = px - cx, dy = py - cy, d = dx * dx + dy * dy;
            return d <= outer * outer && d >= inner * inner;
        });

    /// <summary>A filled polygon (any winding; self-crossings fill by the even-odd rule).</summary>
    public SpritePainter FillPolygon(ReadOnlySpan<Vector2> points, Color4 color)
    {
        if (points.Length < 3) return this;
        var pts = points.ToArray();
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Paint(min.X, min.Y, max.X, max.Y, color, (px, py) => Inside(pts, px, py));
    }

    /// <summary>A straight stroke of <paramref name="thickness"/> with round ends.</summary>
    public SpritePainter Line(Vector2 from, Vector2 to, float thickness, Color4 color)
    {
        float r = thickness * 0.5f;
        var min = Vector2.Min(from, to) - new Vector2(r);
        var max = Vector2.Max(from, to) + new Vector2(r);
        var d = to - from;
        float len2 = d.LengthSquared();
        return Paint(min.X, min.Y, max.X, max.Y, color, (px, py) =>
        {
            var p = new Vector2(px, py);
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - from, d) / len2, 0f, 1f) : 0f;
            return Vector2.DistanceSquared(p, from + d * t) <= r * r;
        });
    }

    /// <summary>The painting as a sprite (8-bit RGBA, top row first).</summary>
    public Sprite ToSprite(string name = "sprite")
    {
        var px = new byte[_rgba.Length];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)Math.Clamp((int)MathF.Round(_rgba[i] * 255f), 0, 255);
        return new Sprite(Width, Height, px, name);
    }

    private SpritePainter Paint(float x0, float y0, float x1, float y1, Color4 color, Func<float, float, bool> inside)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1));
        const float step = 1f / Samples;
        for (int py = iy0; py <= iy1; py++)
        {
            for (int px = ix0; px <= ix1; px++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (inside(px + (sx + 0.5f) * step, py + (sy + 0.5f) * step)) hits++;
                if (hits == 0) continue;
                Blend((py * Width + px) * 4, color, color.A * hits / (Samples * Samples));
            }
        }
        return this;
    }

    private void Blend(int i, Color4 c, float a)
    {
        // "Over" blending with straight (not premultiplied) alpha.
        float da = _rgba[i + 3];
        float oa = a + da * (1f - a);
        if (oa <= 0f) return;
        _rgba[i] = (c.R * a + _rgba[i] * da * (1f - a)) / oa;
        _rgba[i + 1] = (c.G * a + _rgba[i + 1] * da * (1f - a)) / oa;
        _rgba[i + 2] = (c.B * a + _rgba[i + 2] * da * (1f - a)) / oa;
        _rgba[i + 3] = oa;
    }

    private static bool Inside(Vector2[] poly, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
