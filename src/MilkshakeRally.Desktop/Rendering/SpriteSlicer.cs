using System.Numerics;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// Cuts a sprite's quad into the pieces that sample only its solid band (<see cref="SpriteCoverage"/>) and
/// the rest: a rounded plate becomes its middle cross, filled with a plain colour, and four small corners
/// drawn from the texture. With bilinear filtering a pixel reads the two texels nearest its sample point in
/// each direction, so the solid part runs from the middle of the band's first texel to the middle of its
/// last (from the edge itself where the band reaches it: the texture is clamped there). The pieces share
/// their edges exactly, so every pixel of the quad is drawn once, with the texture coordinate it had before.
/// </summary>
internal static class SpriteSlicer
{
    /// <summary>Room a caller gives <see cref="Slice"/>: the cross in three pieces and four corners.</summary>
    public const int MaxSlices = 7;

    /// <summary>
    /// Fills <paramref name="slices"/> with the pieces of the quad <paramref name="x0"/>..<paramref name="x1"/> ×
    /// <paramref name="y0"/>..<paramref name="y1"/> that shows the texture from <paramref name="uv0"/> to
    /// <paramref name="uv1"/>; returns how many. A sprite without a solid band comes back as one piece.
    /// </summary>
    public static int Slice(float x0, float y0, float x1, float y1, Vector2 uv0, Vector2 uv1, int width, int height,
        in SpriteCoverage coverage, Span<SpriteSlice> slices)
    {
        // Fractions of the quad (0..1 across it) where the bands begin and end; an empty band sits at 1.
        var (cLo, cHi) = coverage.HasColumns ? Band(coverage.Column0, coverage.Column1, width, uv0.X, uv1.X) : (1f, 1f);
        var (rLo, rHi) = coverage.HasRows ? Band(coverage.Row0, coverage.Row1, height, uv0.Y, uv1.Y) : (1f, 1f);
        Span<float> tx = stackalloc float[] { 0f, cLo, cHi, 1f };
        Span<float> ty = stackalloc float[] { 0f, rLo, rHi, 1f };
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            // Cuts are computed once, so neighbouring pieces meet on the same value.
            xs[i] = Lerp(x0, x1, tx[i]);
            ys[i] = Lerp(y0, y1, ty[i]);
            us[i] = Lerp(uv0.X, uv1.X, tx[i]);
            vs[i] = Lerp(uv0.Y, uv1.Y, ty[i]);
        }

        int n = 0;
        // The rows band runs the full width: one piece.
        Add(slices, ref n, xs, ys, us, vs, 0, 3, 1, 2, solid: true);
        for (int j = 0; j < 3; j += 2)
        {
            Add(slices, ref n, xs, ys, us, vs, 1, 2, j, j + 1, solid: true);
            Add(slices, ref n, xs, ys, us, vs, 0, 1, j, j + 1, solid: false);
            Add(slices, ref n, xs, ys, us, vs, 2, 3, j, j + 1, solid: false);
        }
        return n;
    }

    // The ends come back exactly, so a band that reaches an edge leaves no sliver beside it.
    private static float Lerp(float a, float b, float t) => t <= 0f ? a : t >= 1f ? b : a + (b - a) * t;

    /// <summary>The band of texels <paramref name="first"/>..<paramref name="last"/> as fractions of the quad, ordered.</summary>
    private static (float Lo, float Hi) Band(int first, int last, int size, float uv0, float uv1)
    {
        float a = first == 0 ? 0f : (first + 0.5f) / size;
        float b = last == size - 1 ? 1f : (last + 0.5f) / size;
        float span = uv1 - uv0;
        if (span == 0f) return (1f, 1f);
        float ta = Math.Clamp((a - uv0) / span, 0f, 1f), tb = Math.Clamp((b - uv0) / span, 0f, 1f);
        return ta <= tb ? (ta, tb) : (tb, ta);
    }

    private static void Add(Span<SpriteSlice> slices, ref int n, ReadOnlySpan<float> xs, ReadOnlySpan<float> ys,
        ReadOnlySpan<float> us, ReadOnlySpan<float> vs, int i0, int i1, int j0, int j1, bool solid)
    {
        if (xs[i0] == xs[i1] || ys[j0] == ys[j1]) return;
        slices[n++] = new SpriteSlice(xs[i0], ys[j0], xs[i1], ys[j1], new Vector2(us[i0], vs[j0]), new Vector2(us[i1], vs[j1]), solid);
    }
}
