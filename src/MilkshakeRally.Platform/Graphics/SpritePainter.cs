using System.Numerics;

namespace MilkshakeRally.Platform.Graphics;

/// <summary>
/// Paints sprites by code: rectangles, rounded rectangles, circles, rings, polygons and lines, blended over
/// what is there and smoothed at their edges (each pixel is sampled 4 × 4 times). Coordinates are in
/// pixels with y down, (0, 0) the top-left corner of the top-left pixel. Paint, then <see cref="ToSprite"/>.
/// With <see cref="PaintOnFirstUse"/> the strokes are kept and painted only when the sprite's pixels are read.
/// </summary>
public sealed class SpritePainter
{
    private const int Samples = 4;

    private readonly List<Action>? _strokes;
    private float[]? _canvas;

    public SpritePainter(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        if (PaintOnFirstUse) _strokes = new List<Action>();
    }

    /// <summary>
    /// The host's choice for a process that may never show its sprites (the headless run): painters made
    /// while this is set hand out sprites that are painted when their pixels are first read. Off by default,
    /// so a window host paints where it builds.
    /// </summary>
    public static bool PaintOnFirstUse { get; set; }

    private float[] Canvas => _canvas ??= new float[Width * Height * 4];

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills every pixel with <paramref name="color"/> (no blending).</summary>
    public SpritePainter Clear(Color4 color)
    {
        if (_strokes is not null)
        {
            _strokes.Add(() => ClearNow(color));
            return this;
        }
        ClearNow(color);
        return this;
    }

    private void ClearNow(Color4 color)
    {
        var rgba = Canvas;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = color.R;
            rgba[i + 1] = color.G;
            rgba[i + 2] = color.B;
            rgba[i + 3] = color.A;
        }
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
        if (_strokes is not null)
        {
            // Everything painted so far, replayed on a fresh canvas whenever this sprite is first read.
            var strokes = _strokes.ToArray();
            return new Sprite(Width, Height, () =>
            {
                lock (_strokes)
                {
                    _canvas = null;
                    foreach (var stroke in strokes) stroke();
                    var bytes = ToBytes();
                    _canvas = null;
                    return bytes;
                }
            }, name);
        }
        return new Sprite(Width, Height, ToBytes(), name);
    }

    private byte[] ToBytes()
    {
        var rgba = Canvas;
        var px = new byte[rgba.Length];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)Math.Clamp((int)MathF.Round(rgba[i] * 255f), 0, 255);
        return px;
    }

    private SpritePainter Paint(float x0, float y0, float x1, float y1, Color4 color, Func<float, float, bool> inside)
    {
        if (_strokes is not null) _strokes.Add(() => PaintNow(x0, y0, x1, y1, color, inside));
        else PaintNow(x0, y0, x1, y1, color, inside);
        return this;
    }

    private void PaintNow(float x0, float y0, float x1, float y1, Color4 color, Func<float, float, bool> inside)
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
    }

    private void Blend(int i, Color4 c, float a)
    {
        // "Over" blending with straight (not premultiplied) alpha.
        var rgba = Canvas;
        float da = rgba[i + 3];
        float oa = a + da * (1f - a);
        if (oa <= 0f) return;
        rgba[i] = (c.R * a + rgba[i] * da * (1f - a)) / oa;
        rgba[i + 1] = (c.G * a + rgba[i + 1] * da * (1f - a)) / oa;
        rgba[i + 2] = (c.B * a + rgba[i + 2] * da * (1f - a)) / oa;
        rgba[i + 3] = oa;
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
