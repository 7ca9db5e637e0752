using System.Numerics;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Game.Content.Art;

/// <summary>
/// A small painter for the game's sprites. Shapes are given in a design space of 100 × 100 units that is
/// scaled to the canvas, and are anti-aliased by 4 × 4 supersampling, so an icon drawn once reads well
/// at any size it is made at.
/// </summary>
public sealed class PixelCanvas
{
    private const int Samples = 4;
    private readonly float[] _rgba;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    private float ScaleX => Width / 100f;
    private float ScaleY => Height / 100f;

    public PixelCanvas Clear(Color4 c)
    {
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = c.R; _rgba[i + 1] = c.G; _rgba[i + 2] = c.B; _rgba[i + 3] = c.A;
        }
        return this;
    }

    public PixelCanvas Circle(float cx, float cy, float r, Color4 c) =>
        Fill(cx - r, cy - r, cx + r, cy + r, c, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r);

    public PixelCanvas Ring(float cx, float cy, float r, float thickness, Color4 c)
    {
        float inner = r - thickness;
        return Fill(cx - r, cy - r, cx + r, cy + r, c, (x, y) =>
        {
            float d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
            return d <= r * r && d >= inner * inner;
        });
    }

    public PixelCanvas Ellipse(float cx, float cy, float rx, float ry, Color4 c) =>
        Fill(cx - rx, cy - ry, cx + rx, cy + ry, c, (x, y) =>
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            return dx * dx + dy * dy <= 1f;
        });

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/>.</summary>
    public PixelCanvas Rect(float x0, float y0, float x1, float y1, Color4 c, float radius = 0f) =>
        Fill(x0, y0, x1, y1, c, (x, y) =>
        {
            if (radius <= 0) return x >= x0 && x <= x1 && y >= y0 && y <= y1;
            float qx = MathF.Max(MathF.Max(x0 + radius - x, x - (x1 - radius)), 0);
            float qy = MathF.Max(MathF.Max(y0 + radius - y, y - (y1 - radius)), 0);
            return x >= x0 && x <= x1 && y >= y0 && y <= y1 && qx * qx + qy * qy <= radius * radius;
        });

    /// <summary>A thick line with round ends.</summary>
    public PixelCanvas Line(float ax, float ay, float bx, float by, float width, Color4 c)
    {
        float h = width / 2f;
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx - ax, by - ay);
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        return Fill(MathF.Min(ax, bx) - h, MathF.Min(ay, by) - h, MathF.Max(ax, bx) + h, MathF.Max(ay, by) + h, c, (x, y) =>
        {
            var p = new Vector2(x, y) - a;
            float t = Math.Clamp(Vector2.Dot(p, ab) / len2, 0f, 1f);
            return (p - ab * t).LengthSquared() <= h * h;
        });
    }

    /// <summary>A filled polygon (even-odd rule), points in design units.</summary>
    public PixelCanvas Polygon(Color4 c, params float[] xy)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < xy.Length; i += 2)
        {
            minX = MathF.Min(minX, xy[i]); maxX = MathF.Max(maxX, xy[i]);
            minY = MathF.Min(minY, xy[i + 1]); maxY = MathF.Max(maxY, xy[i + 1]);
        }
        return Fill(minX, minY, maxX, maxY, c, (x, y) =>
        {
            bool inside = false;
            int n = xy.Length / 2;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float xi = xy[2 * i], yi = xy[2 * i + 1], xj = xy[2 * j], yj = xy[2 * j + 1];
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside;
        });
    }

    /// <summary>Paints every sample of the box that <paramref name="inside"/> accepts, blending by coverage.</summary>
    private PixelCanvas Fill(float x0, float y0, float x1, float y1, Color4 c, Func<float, float, bool> inside)
    {
        int px0 = Math.Max(0, (int)MathF.Floor(x0 * ScaleX) - 1);
        int py0 = Math.Max(0, (int)MathF.Floor(y0 * ScaleY) - 1);
        int px1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1 * ScaleX) + 1);
        int py1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1 * ScaleY) + 1);
        for (int py = py0; py <= py1; py++)
        for (int px = px0; px <= px1; px++)
        {
            int hits = 0;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                float ux = (px + (sx + 0.5f) / Samples) / ScaleX;
                float uy = (py + (sy + 0.5f) / Samples) / ScaleY;
                if (inside(ux, uy)) hits++;
            }
            if (hits == 0) continue;
            Blend(px, py, c, c.A * hits / (float)(Samples * Samples));
        }
        return this;
    }

    private void Blend(int x, int y, Color4 c, float alpha)
    {
        int i = (y * Width + x) * 4;
        float da = _rgba[i + 3];
        float outA = alpha + da * (1 - alpha);
        if (outA <= 0) return;
        _rgba[i] = (c.R * alpha + _rgba[i] * da * (1 - alpha)) / outA;
        _rgba[i + 1] = (c.G * alpha + _rgba[i + 1] * da * (1 - alpha)) / outA;
        _rgba[i + 2] = (c.B * alpha + _rgba[i + 2] * da * (1 - alpha)) / outA;
        _rgba[i + 3] = outA;
    }

    public Sprite ToSprite(string name)
    {
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_rgba[i] * 255f), 0, 255);
        return new Sprite(Width, Height, bytes, name);
    }
}
