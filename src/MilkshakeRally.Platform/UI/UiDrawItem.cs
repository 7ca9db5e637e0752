using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.UI;

/// <summary>
/// One thing for the renderer to draw, in order: an image or a text label with its rectangle in window pixels.
/// <see cref="Color"/> is the final colour (an image's tint times its button's look; a label's colour).
/// <see cref="Scale"/> is window pixels per reference pixel here (multiply <see cref="TextLabel.FontSize"/> by it).
/// </summary>
public readonly record struct UiDrawItem(UiDrawKind Kind, Component Element, ScreenRect Rect, Color4 Color, float Scale, int CanvasSortOrder)
{
    public Image? Image => Element as Image;

    public TextLabel? Label => Element as TextLabel;
}
