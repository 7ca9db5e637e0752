/*
 * Checks how UI rectangles turn into window pixels and in which order visible elements are drawn.
 * Each test builds a small scene in the callback given to Load, then looks objects up by the names
 * set there, so a name must change in both places. Expected rectangles are x, y, width and height,
 * with y growing downwards. The numbers rest on canvases keeping their default reference size of
 * 1280×720, and tests that leave ScreenSize alone also rely on a window of that size.
 */
using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;
using static MilkshakeRally.Platform.Tests.UI.SceneFixture;

namespace MilkshakeRally.Platform.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, so 1920×720 gives min(1.5, 1) = 1. The
    /// box's corner is the window size less the scaled box: at scale 0.5, 640 - 20 = 620 and 720 -
    /// 25 = 695.
    /// </summary>
    [Theory]
    // Same shape as the reference: everything scales evenly.
    [InlineData(2560, 1440, 2f, 2480, 1340, 2560, 1440)]
    // Wider: the height decides the scale and the right-anchored box follows the right edge.
    [InlineData(1920, 720, 1f, 1880, 670, 1920, 720)]
    // Taller: the width decides.
    [InlineData(640, 720, 0.5f, 620, 695, 640, 720)]
    public void Canvas_scales_by_the_smaller_ratio_and_anchors_follow_the_window(
        float w, float h, float scale, float boxX, float boxY, float stretchW, float stretchH)
    {
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            // 40×50 box in the bottom-right corner, pivot at its own bottom-right.
            var box = canvas.CreateChild("Box");
            box.Add(new UiRect { AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One, Size = new(40, 50) });
            var full = canvas.CreateChild("Full");
            full.Add(new UiRect().Stretch());
        });
        var ui = host.Engine.Ui;
        // Set after the scene is loaded, so the layout has to follow a later change of window
        // size.
        ui.ScreenSize = new Vector2(w, h);

        Assert.Equal(scale, host.Find("Canvas")!.Get<Canvas>()!.ScaleFor(ui.ScreenSize));
        Assert.True(ui.TryGetScreenRect(host.Find("Box")!, out var r));
        Assert.Equal(new ScreenRect(boxX, boxY, 40 * scale, 50 * scale), r);
        Assert.Equal(new ScreenRect(0, 0, stretchW, stretchH), host.Find("Full")!.Get<UiRect>()!.ScreenRect);
    }

    [Fact]
    public void Rectangles_nest_with_pivots_margins_and_the_parent_scale()
    {
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            var panel = canvas.CreateChild("Panel");
            panel.Add(new UiRect { Size = new(400, 200) }); // centred: 440..840 × 260..460
            panel.Anchor.LocalScale = new Vector3(0.5f, 0.5f, 1f); // shrunk about its centre
            var inner = panel.CreateChild("Inner");
            inner.Add(new UiRect().Stretch(margin: 20)); // 460..820 × 280..440 before the scale
            var noRect = inner.CreateChild("NoRect"); // takes its parent's rectangle
        });
        var ui = host.Engine.Ui;

        Assert.True(ui.TryGetScreenRect(host.Find("Panel")!, out var panel));
        // Halving about the centre (640, 360) turns 440..840 × 260..460 into 540..740 × 310..410.
        Assert.Equal(new ScreenRect(540, 310, 200, 100), panel);
        Assert.True(ui.TryGetScreenRect(host.Find("NoRect")!, out var inner));
        // The panel's scale also acts on its descendants, about the panel's centre and not their
        // own corner: 460..820 × 280..440 becomes 550..730 × 320..400.
        Assert.Equal(new ScreenRect(550, 320, 180, 80), inner);
        // With no canvas above it, an object has no screen rectangle, and the call reports that by
        // returning false.
        Assert.False(ui.TryGetScreenRect(new SceneObject("off canvas"), out _));
    }

    [Fact]
    public void A_card_turned_about_its_upright_axis_draws_narrower()
    {
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            var card = canvas.CreateChild("Card");
            card.Add(new UiRect { Size = new(200, 300) });
            card.Anchor.LocalEulerAngles = new Vector3(0, 60, 0);
        });

        var r = host.Find("Card")!.Get<UiRect>()!.ScreenRect;
        // The turn leaves 200 × cos 60° = 100 of the width, while height and centre stay put.
        // Comparing to three decimals absorbs rounding from the rotation.
        Assert.Equal(100f, r.Width, 3);
        Assert.Equal(300f, r.Height, 3);
        Assert.Equal(640f, r.Center.X, 3);
    }

    [Fact]
    public void Draw_list_is_back_to_front_and_skips_what_is_hidden_or_disabled()
    {
        using var host = Load(s =>
        {
            // Hud is created before Back but has the higher SortOrder, so listing canvases in
            // creation order would fail the test.
            var hud = s.CreateObject("Hud");
            hud.Add(new Canvas { SortOrder = 1 });
            var title = hud.CreateChild("Title");
            Place(title, 0, 0, 400, 60);
            title.Add(new TextLabel { Text = "Level 1", FontSize = 40 });
            var back = s.CreateObject("Back");
            back.Add(new Canvas());
            back.Add(new Image { Tint = Color4.Blue });
            var icon = back.CreateChild("Icon");
            icon.Add(new Image());
            var hidden = back.CreateChild("Hidden");
            hidden.Add(new Image());
            hidden.SetActive(false);
            var off = back.CreateChild("Off");
            off.Add(new Image { Enabled = false });
            // A canvas below another canvas's object draws with its own order, not its parent's.
            var nested = title.CreateChild("Popup");
            nested.Add(new Canvas { SortOrder = 9 });
            nested.Add(new Image());
        });
        host.Engine.Ui.ScreenSize = new Vector2(2560, 1440);

        var items = host.Engine.Ui.CollectDrawItems();

        // The canvases come in the order 0, 1, 9, and inside Back the parent's image precedes its
        // child's. Hud is missing because it holds no image or label itself.
        Assert.Equal(["Back", "Icon", "Title", "Popup"], items.Select(i => i.Element.Object.Name));
        Assert.Equal(Color4.Blue, items[0].Color);
        var text = items[2];
        Assert.Equal(UiDrawKind.Text, text.Kind);
        Assert.Equal(2f, text.Scale);
        // The window is twice the reference size, so the 400×60 title covers 800×120.
        Assert.Equal(new ScreenRect(0, 0, 800, 120), text.Rect);
        Assert.Equal(9, items[3].CanvasSortOrder);
    }
}
