using System.Numerics;

namespace MilkshakeRally.Platform.UI;

/// <summary>
/// The maths of filled images, kept apart from drawing: the renderer asks for the visible part and draws
/// exactly that (a sub-rectangle with its UVs, or a triangle fan for a radial fill).
/// </summary>
public static class ImageFill
{
    /// <summary>Points a radial fan can need: the centre, the start, four corners and the end.</summary>
    public const int MaxFanPoints = 7;

    /// <summary>Clamps a fill amount to 0..1; NaN reads as 0.</summary>
    public static float Clamp(float amount) => amount >= 0f ? (amount <= 1f ? amount : 1f) : 0f;

    /// <summary>
    /// The visible part of an image drawn in <paramref name="rect"/> for fills other than radial.
    /// <see cref="FillMethod.None"/> and <see cref="FillMethod.Radial360"/> give the whole rectangle.
    /// </summary>
    public static FillRegion Linear(ScreenRect rect, FillMethod method, FillOrigin origin, float amount)
    {
        float a = Clamp(amount);
        switch (method)
        {
            case FillMethod.Horizontal when origin == FillOrigin.Right:
                {
                    float w = rect.Width * a;
                    return new FillRegion(new ScreenRect(rect.Right - w, rect.Y, w, rect.Height), new Vector2(1f - a, 0f), Vector2.One);
                }
            case FillMethod.Horizontal:
                return new FillRegion(rect with { Width = rect.Width * a }, Vector2.Zero, new Vector2(a, 1f));
            case FillMethod.Vertical when origin == FillOrigin.Top:
                return new FillRegion(rect with { Height = rect.Height * a }, Vector2.Zero, new Vector2(1f, a));
            case FillMethod.Vertical:
                {
                    float h = rect.Height * a;
                    return new FillRegion(new ScreenRect(rect.X, rect.Bottom - h, rect.Width, h), new Vector2(0f, 1f - a), Vector2.One);
                }
            default:
                return new FillRegion(rect, Vector2.Zero, Vector2.One);
        }
    }

    /// <summary>The angles of a radial fill (see <see cref="RadialSweep"/> for the convention).</summary>
    public static RadialSweep Radial(FillOrigin origin, bool clockwise, float amount)
    {
        float start = origin switch
        {
            FillOrigin.Top => 0f,
            FillOrigin.Right => 90f,
            FillOrigin.Bottom => 180f,
            _ => 270f,
        };
        float sweep = Clamp(amount) * 360f;
        return new RadialSweep(start, clockwise ? sweep : -sweep);
    }

    /// <summary>
    /// Writes the triangle fan of a radial fill over <paramref name="rect"/> into <paramref name="points"/>:
    /// the centre first, then the boundary from the start angle to the end angle (corners included).
    /// Draw triangles (points[0], points[i], points[i + 1]) for i = 1 … count − 2.
    /// </summary>
    /// <returns>How many points were written; 0 when nothing is visible.</returns>
    public static int RadialFan(ScreenRect rect, FillOrigin origin, bool clockwise, float amount, Span<Vector2> points)
    {
        if (points.Length < MaxFanPoints) throw new ArgumentException($"A fan needs room for {MaxFanPoints} points.", nameof(points));
        var sweep = Radial(origin, clockwise, amount);
        if (sweep.SweepDegrees == 0f) return 0;

        float start = sweep.StartDegrees, end = sweep.EndDegrees;
        int n = 0;
        points[n++] = rect.Center;
        points[n++] = BoundaryPoint(rect, start);
        if (clockwise)
        {
            // Corners sit at 45, 135, 225 and 315 degrees of the square the rectangle is stretched from.
            for (float c = 45f + 90f * (MathF.Floor((start - 45f) / 90f) + 1f); c < end; c += 90f)
                points[n++] = BoundaryPoint(rect, c);
        }
        else
        {
            for (float c = 45f + 90f * (MathF.Ceiling((start - 45f) / 90f) - 1f); c > end; c -= 90f)
                points[n++] = BoundaryPoint(rect, c);
        }
        points[n++] = BoundaryPoint(rect, end);
        return n;
    }

    /// <summary>Where the ray from the centre at <paramref name="degrees"/> (screen degrees) leaves the rectangle.</summary>
    public static Vector2 BoundaryPoint(ScreenRect rect, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float dx = MathF.Sin(rad), dy = -MathF.Cos(rad);
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        // Worked out on the square [-1, 1]², then stretched to the rectangle, so the pie follows the image's shape.
        var c = rect.Center;
        return new Vector2(c.X + dx / m * rect.Width * 0.5f, c.Y + dy / m * rect.Height * 0.5f);
    }

    /// <summary>The sprite UV of a point inside the rectangle the whole sprite is drawn in.</summary>
    public static Vector2 UvOf(ScreenRect rect, Vector2 point) =>
        new(rect.Width != 0f ? (point.X - rect.X) / rect.Width : 0f, rect.Height != 0f ? (point.Y - rect.Y) / rect.Height : 0f);

    /// <summary>The largest rectangle of the given width/height ratio centred in <paramref name="rect"/>.</summary>
    public static ScreenRect FitPreservingAspect(ScreenRect rect, float aspect)
    {
        if (!(aspect > 0f) || rect.Width <= 0f || rect.Height <= 0f) return rect;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new ScreenRect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }
}
