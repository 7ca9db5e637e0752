/*
 * Builds the interface's scene objects in code: a canvas root, rectangles under it, then the
 * images, labels, buttons and bars that sit on them. Callers start with CanvasRoot and pass each
 * returned object on as the parent of the next, as PauseOverlay does. Placement goes through Node
 * for a fixed size or Cover to fill the parent. The default plates come from a cache in UiSprites
 * and are shared between controls, so colour belongs on the image's tint and not on the sprite.
 */
using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Content.Interface;

/// <summary>Shorthands for laying out the interface in reference pixels (1280 × 720, y down).</summary>
public static class UiKit
{
    /// <summary>
    /// Fractions of the parent's size, so (1, 1) is the bottom right corner.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>Corner radius of panels and buttons, in reference pixels.</summary>
    public const float CornerRadius = 18f;

    /// <summary>A root object of the scene holding a canvas over the whole window, drawn in <paramref name="sortOrder"/>.</summary>
    public static SceneObject CanvasRoot(Scene scene, string name, int sortOrder = 0)
    {
        var root = scene.CreateObject(name);
        root.Add(new Canvas { SortOrder = sortOrder });
        root.Add(new UiRect()).Stretch();
        return root;
    }

    /// <summary>A rectangle anchored at a point of its parent, its pivot on the same point.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        // Equal anchors keep the size fixed when the parent's changes, and the position runs from
        // the parent's anchor point to the same point of the rectangle. In the 660 by 300 pause
        // box, Bottom with position (205, -28) and size (190, 64) spans x 440 to 630 and y 208 to
        // 272. Insets from the right or bottom edge are therefore negative.
        o.Add(new UiRect { AnchorMin = anchor, AnchorMax = anchor, Pivot = anchor, AnchoredPosition = position, Size = size });
        return o;
    }

    /// <summary>A rectangle covering its whole parent.</summary>
    public static SceneObject Cover(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.Add(new UiRect()).Stretch();
        return o;
    }

    public static Image Picture(SceneObject o, Sprite? sprite, Color4 tint, bool blocksPointer = false) =>
        o.Add(new Image { Sprite = sprite, Tint = tint, BlocksPointer = blocksPointer });

    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color4 color, Sprite? sprite = null)
    {
        var o = Node(parent, name, anchor, position, size);
        // The default plate is made for this size; a sprite from the caller is used as given.
        Picture(o, sprite ?? UiSprites.Plate(size.X, size.Y, CornerRadius), color);
        return o;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Color4? color = null, HorizontalAlignment align = HorizontalAlignment.Center)
    {
        var o = Node(parent, name, anchor, position, size);
        return o.Add(new TextLabel { Text = text, FontSize = fontSize, Color = color ?? Palette.Text, HorizontalAlignment = align, Shadow = true });
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color4 color, Action? onClick = null, Key shortcut = Key.None, Key altShortcut = Key.None, float fontSize = 30f)
    {
        var o = Node(parent, name, anchor, position, size);
        var image = Picture(o, UiSprites.Plate(size.X, size.Y, CornerRadius), color);
        // A null onClick leaves the button without a handler for now, as with the pause overlay's
        // Options.
        var button = o.Add(new Button { TargetImage = image, Clicked = onClick, Shortcut = shortcut, AltShortcut = altShortcut, HoverScale = 1.04f });
        if (caption.Length > 0)
        {
            // The caption sits on a child that fills the button; an empty caption creates no
            // child.
            var label = Cover(o, "caption");
            label.Add(new TextLabel { Text = caption, FontSize = fontSize, Color = Palette.Text, Shadow = true });
        }
        return button;
    }

    /// <summary>A progress bar: a slider with a tinted horizontal fill.</summary>
    public static Slider Bar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color4 fill)
    {
        var o = Node(parent, name, anchor, position, size);
        // A radius of half the height gives fully round ends, and sharing the plate makes the
        // fill's outline match the track's.
        var plate = UiSprites.Plate(size.X, size.Y, size.Y / 2);
        Picture(o, plate, new Color4(0, 0, 0, 0.45f));
        var f = Cover(o, "fill");
        var fillImage = Picture(f, plate, fill);
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillOrigin = FillOrigin.Left;
        // The range of 0 to 1 lets callers set Value as a fraction, as SplashProgress does.
        return o.Add(new Slider { MinValue = 0, MaxValue = 1, Fill = fillImage, Interactable = false });
    }
}
