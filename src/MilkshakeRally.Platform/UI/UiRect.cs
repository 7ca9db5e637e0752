using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.UI;

/// <summary>
/// Places its object inside the parent's rectangle, in reference pixels of the canvas (y grows downwards,
/// so anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right one).
/// The anchors mark a point or a span of the parent; <see cref="Size"/> is added to that span (so with
/// both anchors equal it is the plain size, and with stretched anchors it widens or narrows the span);
/// <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> away from its place between the anchors.
/// An object on a canvas without a UiRect takes its parent's rectangle.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Top-left anchor, 0..1 of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Bottom-right anchor, 0..1 of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of this rectangle, 0..1 of its own size, that is positioned and scaled about.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchored place, in reference pixels (+y is down).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size in reference pixels, added to the span between the anchors.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Anchors both corners at one point of the parent (0..1).</summary>
    public UiRect AnchorAt(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        return this;
    }

    /// <summary>Covers the whole parent rectangle less <paramref name="margin"/> reference pixels on every side.</summary>
    public UiRect Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2f * margin, -2f * margin);
        return this;
    }

    /// <summary>This rectangle inside <paramref name="parent"/>, both in reference pixels.</summary>
    public ScreenRect Layout(ScreenRect parent)
    {
        var lo = parent.Min + AnchorMin * parent.Size;
        var hi = parent.Min + AnchorMax * parent.Size;
        var size = hi - lo + Size;
        var pivotAt = lo + (hi - lo) * Pivot + AnchoredPosition;
        var min = pivotAt - size * Pivot;
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Where the object is on the window now (in window pixels), or an empty rectangle off any canvas.</summary>
    public ScreenRect ScreenRect => Object?.Engine is { } engine && engine.Ui.TryGetScreenRect(Object, out var r) ? r : default;
}
