using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.UI;

/// <summary>
/// The root of a user-interface tree. Laid out in a reference resolution (1280×720) and scaled to the window by
/// the smaller of width/1280 and height/720, so everything stays on screen; on a wider or taller window the
/// canvas gains reference pixels on that axis and anchored rectangles follow their anchors.
/// Canvases draw in ascending <see cref="SortOrder"/> (equal orders in the order they came to life), so the
/// highest one is on top and takes the pointer first. A canvas inside another canvas's tree is drawn on its own.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceSize = new(1280f, 720f);

    private int _sortOrder;

    /// <summary>Higher draws later, on top.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (IsRegistered) Engine.Ui.MarkCanvasOrderDirty();
        }
    }

    /// <summary>The canvas is laid out above <see cref="UiSystem.BottomInset"/> (a banner ad along the bottom),
    /// scaled to the rest of the window, so nothing of it lies under the banner.</summary>
    public bool KeepsClearOfBanners { get; set; }

    /// <summary>The resolution the layout is authored in.</summary>
    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;

    /// <summary>Window pixels per reference pixel on a window of <paramref name="screenSize"/>.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        float sx = ReferenceSize.X > 0 ? screenSize.X / ReferenceSize.X : 1f;
        float sy = ReferenceSize.Y > 0 ? screenSize.Y / ReferenceSize.Y : 1f;
        float s = MathF.Min(sx, sy);
        return s > 0f && float.IsFinite(s) ? s : 1f;
    }

    internal bool IsRegistered { get; set; }
    internal long RegistrationSequence { get; set; }

    protected internal override void OnEnabled() => Engine.Ui.AddCanvas(this);

    protected internal override void OnDisabled() => Engine.Ui.RemoveCanvas(this);

    protected internal override void OnDestroyed()
    {
        if (IsRegistered) Engine.Ui.RemoveCanvas(this);
    }

    protected internal override void OnCloned()
    {
        IsRegistered = false;
        RegistrationSequence = 0;
    }
}
