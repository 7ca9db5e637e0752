using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Game.Content.Track;

/// <summary>
/// The materials of one game's track: made with its scene, so two engines in one process never share one
/// (the blinking props switch their materials' emission at run time).
/// </summary>
public sealed class TrackMaterials
{
    /// <summary>One material for every track piece: colours come from the vertices.</summary>
    public Material Track { get; } = new(Color4.White, "track");

    public Material Ice { get; } = new(Color4.White, "ice") { Glossy = true };

    public Material Pickup { get; } = new(Color4.White, "milkshake");

    public Material StoneLight { get; } = new(Palette.Stone, "stone");

    public Material StoneDark { get; } = new(Palette.StoneDark, "stone-dark");
}
