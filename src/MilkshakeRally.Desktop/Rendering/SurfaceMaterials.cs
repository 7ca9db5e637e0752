using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// White stand-ins for materials that differ only in colour, so parts of many materials can be merged into
/// one mesh: the part's material colour is multiplied into its vertex colours (the shader multiplies the two
/// anyway) and the merged mesh is drawn with the stand-in of the same gloss and flatness. Glowing materials
/// have none: their glow is set per draw and may change while they are shown.
/// </summary>
internal static class SurfaceMaterials
{
    private static readonly Material[] Shared =
    [
        new(Color4.White, "merged"),
        new(Color4.White, "merged glossy") { Glossy = true },
        new(Color4.White, "merged flat") { Flat = true },
        new(Color4.White, "merged glossy flat") { Glossy = true, Flat = true },
    ];

    /// <summary>The stand-in for <paramref name="material"/>, or null when it glows.</summary>
    public static Material? For(Material material) =>
        material.EmissionEnabled ? null : Shared[(material.Glossy ? 1 : 0) + (material.Flat ? 2 : 0)];

    /// <summary>Whether <paramref name="material"/> is one of the stand-ins.</summary>
    public static bool IsStandIn(Material material) => Array.IndexOf(Shared, material) >= 0;
}
