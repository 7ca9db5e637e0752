using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.UI;

/// <summary>
/// A picture on a canvas: a sprite (or, with none, a plain rectangle) tinted by <see cref="Tint"/>, drawn in
/// its object's rectangle, optionally showing only part of itself by <see cref="FillAmount"/>.
/// </summary>
public sealed class Image : Component
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Tint"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's colours (a button's look multiplies on top).</summary>
    public Color4 Tint { get; set; } = Color4.White;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills only: sweep clockwise as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of the image shows, 0..1 (clamped; NaN reads as 0). Ignored with <see cref="FillMethod.None"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = ImageFill.Clamp(value);
    }

    /// <summary>Draw the sprite at its own width/height ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// The image stops the pointer from reaching what lies under it (full-screen covers, panels).
    /// Buttons and sliders always catch the pointer; plain images only with this set.
    /// </summary>
    public bool BlocksPointer { get; set; }

    /// <summary>The colour to draw with: <see cref="Tint"/> times the look of the button that targets this image.</summary>
    public Color4 DrawColor => Tint * LookTint;

    internal Color4 LookTint { get; set; } = Color4.White;

    /// <summary>Where the whole sprite goes inside the object's rectangle (narrower with <see cref="PreserveAspect"/>).</summary>
    public ScreenRect DrawRect(ScreenRect rect) =>
        PreserveAspect && Sprite is { } s ? ImageFill.FitPreservingAspect(rect, s.Aspect) : rect;

    /// <summary>The visible part for no fill, horizontal or vertical fills, inside <paramref name="rect"/>.</summary>
    public FillRegion LinearFill(ScreenRect rect) => ImageFill.Linear(DrawRect(rect), FillMethod, FillOrigin, _fillAmount);

    /// <summary>The triangle fan of a radial fill (see <see cref="ImageFill.RadialFan"/>).</summary>
    public int RadialFan(ScreenRect rect, Span<Vector2> points) =>
        ImageFill.RadialFan(DrawRect(rect), FillOrigin, FillClockwise, _fillAmount, points);

    /// <summary>The angles of a radial fill.</summary>
    public RadialSweep RadialSweep => ImageFill.Radial(FillOrigin, FillClockwise, _fillAmount);

    protected internal override void OnCloned() => LookTint = Color4.White;
}
