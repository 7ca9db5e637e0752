using System.Numerics;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// The sun and the ambient light, worked out on the CPU as the per-vertex shader works them out on the GPU: for
/// still batches, whose vertices never move, so their light is baked into their colours once instead of every
/// frame. The fog still changes with the eye and stays in the shader.
/// </summary>
internal readonly record struct SunLight(Vector3 Direction, Color4 Light, Color4 Ambient)
{
    /// <summary>
    /// Lit colours are stored at this fraction of their value: sun and ambient together are brighter than white,
    /// and a vertex colour has eight bits from 0 to 1. The prelit shader scales them back before the fog.
    /// </summary>
    public const float StoredScale = 0.5f;

    /// <summary>The light of the scene's environment.</summary>
    public static SunLight Of(RenderEnvironment env) => new(env.LightDirection, env.LightColor, env.AmbientColor);

    /// <summary>
    /// <paramref name="color"/> lit on a face turned to <paramref name="normal"/> (a unit vector), at
    /// <see cref="StoredScale"/>; a flat surface shows its colour as it is.
    /// </summary>
    public Color4 Lit(Color4 color, Vector3 normal, bool flat)
    {
        if (flat) return new Color4(color.R * StoredScale, color.G * StoredScale, color.B * StoredScale, color.A);
        float diffuse = MathF.Max(Vector3.Dot(normal, -Direction), 0f);
        return new Color4(
            color.R * (Ambient.R + Light.R * diffuse) * StoredScale,
            color.G * (Ambient.G + Light.G * diffuse) * StoredScale,
            color.B * (Ambient.B + Light.B * diffuse) * StoredScale,
            color.A);
    }
}
