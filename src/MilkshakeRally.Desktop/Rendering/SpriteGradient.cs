namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// A sprite one texel wide (or tall) stretched over a quad is a gradient: bilinear filtering blends the two
/// texels nearest each pixel, which is what a strip between their centres with their colours at its ends
/// does. So such a sprite is drawn as strips of vertex colour, sampling no texture.
/// </summary>
internal static class SpriteGradient
{
    /// <summary>True for a sprite drawn as strips: one texel across, more than one along.</summary>
    public static bool Applies(int width, int height) => (width == 1) != (height == 1);

    /// <summary>
    /// The strips' ends along a quad that shows texture coordinates <paramref name="uv0"/> to <paramref name="uv1"/>
    /// of a gradient <paramref name="size"/> texels long: each stop's place as a fraction of the quad and its
    /// texture coordinate. Stops fall on the ends and on every texel centre in between; returns how many
    /// (room for <paramref name="size"/> + 2).
    /// </summary>
    public static int Stops(float uv0, float uv1, int size, Span<float> places, Span<float> uvs)
    {
        int n = 0;
        places[n] = 0f;
        uvs[n++] = uv0;
        float span = uv1 - uv0;
        if (span != 0f)
        {
            int step = span > 0f ? 1 : -1;
            // Texel centres strictly between the ends, in the order the quad meets them.
            int first = step > 0 ? (int)MathF.Floor(uv0 * size - 0.5f) + 1 : (int)MathF.Ceiling(uv0 * size - 0.5f) - 1;
            for (int k = first; k >= 0 && k < size; k += step)
            {
                float centre = (k + 0.5f) / size;
                float t = (centre - uv0) / span;
                if (t >= 1f) break;
                if (t <= 0f) continue;
                places[n] = t;
                uvs[n++] = centre;
            }
        }
        places[n] = 1f;
        uvs[n++] = uv1;
        return n;
    }

    /// <summary>The colour bilinear filtering gives at texture coordinate <paramref name="uv"/> along the gradient (clamped at its ends).</summary>
    public static (float R, float G, float B, float A) Sample(ReadOnlySpan<byte> rgba, int size, float uv)
    {
        float s = uv * size - 0.5f;
        int i = (int)MathF.Floor(s);
        float f = s - i;
        int a = Math.Clamp(i, 0, size - 1) * 4, b = Math.Clamp(i + 1, 0, size - 1) * 4;
        return (Lerp(rgba[a], rgba[b], f), Lerp(rgba[a + 1], rgba[b + 1], f), Lerp(rgba[a + 2], rgba[b + 2], f), Lerp(rgba[a + 3], rgba[b + 3], f));
    }

    private static float Lerp(byte a, byte b, float t) => a + (b - a) * t;
}
