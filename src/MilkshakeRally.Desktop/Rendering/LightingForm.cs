namespace MilkshakeRally.Desktop.Rendering;

/// <summary>Where a <see cref="LitShader"/> works out the sun's light.</summary>
internal enum LightingForm
{
    /// <summary>At every pixel: glossy highlights, and everything on a hardware GL.</summary>
    PerPixel,

    /// <summary>At the vertices, the fog finished per pixel: matte surfaces on a software GL.</summary>
    PerVertex,

    /// <summary>Ahead, in the vertex colours of still batches: only the fog is left to the shader.</summary>
    Prelit,
}
