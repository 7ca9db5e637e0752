/*
 * Builds the options interface as a tree of scene objects and wires it to a single OptionsPopup
 * component, which holds the handlers and the references to whatever changes at run time. Build
 * adds that component first, because the three page builders pass its methods to their buttons and
 * store their panels, labels and sliders in its fields. The builders share Page for the shade and
 * box, and the row helpers for the layout of the options page. Build ends by searching the scene
 * for the controls that open the popup, so it has to run after the screens holding them exist.
 * Nothing is kept here afterwards but constants and colours.
 */
using System.Numerics;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Options;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;
using static MilkshakeRally.Game.Content.Interface.UiKit;

namespace MilkshakeRally.Game.Content.Interface;

/// <summary>
/// The options popup and its pages (controls, reset progress), on a canvas of their own above the pause
/// overlay and below the ad waiting screens. Each page is an opaque panel over a shade that takes every click
/// and the keys of what lies beneath; each opens with the focus on its harmless control (back, or keep my
/// progress). The "Options" controls of the pre-race screen and of the pause overlay open it.
/// </summary>
public static class OptionsScreens
{
    public const int CanvasSortOrder = 45;

    private static readonly Color4 Shade = new(0.02f, 0.03f, 0.07f, 0.6f);
    /// <summary>
    /// Alpha 1, unlike the shade, so the screen beneath does not show through behind the text.
    /// </summary>
    private static readonly Color4 BoxColor = new(0.10f, 0.13f, 0.22f, 1f);
    private static readonly Color4 ChoiceColor = new(0.22f, 0.27f, 0.42f, 1f);
    private static readonly Color4 DangerColor = Color4.FromBytes(200, 60, 60);
    private static readonly Color4 Quiet = new(0.85f, 0.88f, 0.95f, 1f);

    /// <summary>
    /// The layout of the option rows, in canvas units from the box's top left. A row of 46 in a
    /// step of 54 leaves a gap of 8, and a choice button runs from 400 to 740 in a box 780 wide.
    /// </summary>
    private const float Width = 780, Height = 640, RowTop = 78, RowStep = 54, RowHeight = 46, ControlX = 400;

    /// <summary>
    /// Call it once per scene, after the pre-race screen and the pause overlay are built. An opener
    /// that is not found is skipped without an error, and its button then keeps whatever handler it
    /// had.
    /// </summary>
    public static OptionsPopup Build(Scene scene)
    {
        var root = CanvasRoot(scene, "OptionsCanvas", CanvasSortOrder);
        var popup = root.Add(new OptionsPopup());
        BuildOptions(root, popup);
        BuildControls(root, popup);
        BuildReset(root, popup);

        // The controls that open it live on the screens beneath.
        foreach (var opener in new[] { ControlNames.OptionsButton, ControlNames.PauseOptions })
            foreach (var r in scene.Roots)
                if (r.FindInSubtree(opener)?.Get<Button>() is { } b)
                {
                    // Assignment replaces the handler instead of adding to it; the pre-race button
                    // is made without one and gets it here.
                    b.Clicked = popup.Open;
                    // The popup remembers the pre-race opener alone, not the one on the pause
                    // overlay.
                    if (opener == ControlNames.OptionsButton) popup.openButton = b.Object;
                }
        return popup;
    }

    private static void BuildOptions(SceneObject root, OptionsPopup p)
    {
        var box = Page(root, "OptionsPopup", "Options", new(Width, Height), out var shade);
        p.optionsPanel = shade;
        p.optionsClose = CloseButton(box, ControlNames.OptionsClose, p.Close);

        // The counter hands out rows from the top, so moving or inserting a line shifts those
        // after it. Eight rows are used, 0 to 7; the last ends at 456 + 46 = 502, above the bottom
        // buttons, which begin at 640 - 24 - 58 = 558.
        int row = 0;
        (p.musicSlider, p.musicText) = VolumeRow(box, row++, "Music", "Music", p.MusicDown, p.MusicUp);
        (p.effectsSlider, p.effectsText) = VolumeRow(box, row++, "Effects", "Effects", p.EffectsDown, p.EffectsUp);
        p.fullscreenText = ChoiceRow(box, row++, "Fullscreen", ControlNames.Fullscreen, p.ToggleFullscreen).Text;
        p.windowSizeText = ChoiceRow(box, row++, "Window size", ControlNames.WindowSize, p.NextWindowSize).Text;
        p.pacingText = ChoiceRow(box, row++, "Frame rate", ControlNames.FramePacing, p.NextPacing).Text;
        // The row number is not advanced here: the "not offered here" label below takes the same
        // place as this button and moves the counter on. The popup gets both objects, so it can
        // show one in place of the other.
        var msaa = ChoiceRow(box, row, "Multisampling", ControlNames.Multisampling, p.ToggleMsaa);
        p.msaaText = msaa.Text;
        p.msaaButton = msaa.Button.Object;
        p.msaaUnavailable = Label(box, "MultisamplingUnavailable", "not offered here", 22, TopLeft,
            new(ControlX, RowY(row++)), new(340, RowHeight), Quiet).Object;
        p.readoutText = ChoiceRow(box, row++, "Frame-rate readout", ControlNames.FpsReadout, p.ToggleReadout).Text;
        p.focusPauseText = ChoiceRow(box, row++, "Pause on focus loss", ControlNames.FocusPause, p.ToggleFocusPause).Text;

        Button(box, ControlNames.OpenControls, "Controls\u2026", BottomLeft, new(36, -24), new(300, 58), Palette.Accent, p.OpenControls, fontSize: 26);
        Button(box, ControlNames.ResetProgress, "Reset progress\u2026", BottomRight, new(-36, -24), new(300, 58), DangerColor, p.OpenReset, fontSize: 26);
        shade.Add(new FocusOrder { Order = new[] { p.optionsClose } });
    }

    private static void BuildControls(SceneObject root, OptionsPopup p)
    {
        var box = Page(root, "ControlsPopup", "Controls", new(Width, Height), out var shade);
        p.controlsPanel = shade;
        p.controlsClose = CloseButton(box, ControlNames.ControlsClose, p.CloseControls);
        Label(box, "KeyboardHeader", "Keyboard", 20, TopLeft, new(300, 72), new(200, 26), Quiet);
        Label(box, "PadHeader", "Gamepad", 20, TopLeft, new(530, 72), new(210, 26), Quiet);

        var actions = ActionTable.Actions;
        // Both arrays run parallel to ActionTable.Actions: index i is the same action in the
        // table, the key column and the pad column.
        p.keyTexts = new TextLabel[actions.Length];
        p.padTexts = new TextLabel[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            // A local of the loop body, so each pair of lambdas captures its own action. Capturing
            // i instead would leave them all with its final value, past the end of the table.
            var action = actions[i];
            // Eight actions fit: the eighth starts at 102 + 7 * 49 = 445 and ends at 487, above
            // the message line at 496. A ninth would end at 536 and run over it.
            float y = 102 + i * 49;
            Label(box, $"{action}Name", ActionNames.Of(action), 24, TopLeft, new(36, y), new(250, 42), align: HorizontalAlignment.Left);
            var key = Button(box, ControlNames.ActionKey(action), " ", TopLeft, new(300, y), new(210, 42), ChoiceColor, () => p.StartCapture(action, pad: false), fontSize: 22);
            // Fetches the button's own caption, made with a blank text, so that the popup can
            // write the binding on it. The same is done for the pad column.
            p.keyTexts[i] = UiSearch.FindFirstTextLabel(key)!;
            var pad = Button(box, ControlNames.ActionPad(action), " ", TopLeft, new(530, y), new(210, 42), ChoiceColor, () => p.StartCapture(action, pad: true), fontSize: 22);
            p.padTexts[i] = UiSearch.FindFirstTextLabel(pad)!;
        }
        p.controlsMessage = Label(box, "ControlsMessage", "", 20, TopLeft, new(36, 496), new(Width - 72, 28), Palette.Milkshake);
        Label(box, "FixedKeys", "Arrows, Tab, Enter, Space and Esc (pad: A, D-pad) always move, press and go back.", 17,
            TopLeft, new(36, 528), new(Width - 72, 24), Quiet);
        Button(box, ControlNames.ControlsDefaults, "Reset to defaults", BottomLeft, new(36, -24), new(300, 58), ChoiceColor, p.ResetControls, fontSize: 26);
        shade.Add(new FocusOrder { Order = new[] { p.controlsClose } });
    }

    private static void BuildReset(SceneObject root, OptionsPopup p)
    {
        var size = new Vector2(760, 360);
        var box = Page(root, "ResetPopup", "Reset progress?", size, out var shade);
        p.resetPanel = shade;
        p.resetText = Label(box, "ResetText", "", 20, Top, new(0, 84), new(size.X - 40, 150));
        // This page has no Back button in its corner, so keeping the progress takes over Esc and
        // pad B. It also comes first in the focus order, ahead of the button that resets.
        var keep = Button(box, ControlNames.ResetCancel, "\u25c0 Keep my progress", Bottom, new(-170, -26), new(300, 60), ChoiceColor, p.CloseReset, Key.Escape, Key.GamepadEast, 24);
        var reset = Button(box, ControlNames.ResetConfirm, "Reset", Bottom, new(170, -26), new(300, 60), DangerColor, p.ConfirmReset, fontSize: 26);
        p.resetConfirmButton = reset.Object;
        shade.Add(new FocusOrder { Order = new[] { keep, reset } });
    }

    /// <summary>An opaque titled panel in the middle of a shade that takes every click; hidden until its screen comes up.</summary>
    private static SceneObject Page(SceneObject root, string name, string title, Vector2 size, out SceneObject shade)
    {
        // The shade is the parent of the box, so switching the shade on or off shows or hides the
        // whole page. Callers store the shade as the panel and put their controls in the returned
        // box.
        shade = Cover(root, name);
        Picture(shade, null, Shade, blocksPointer: true);
        var box = Panel(shade, "Box", Center, Vector2.Zero, size, BoxColor);
        box.Get<Image>()!.BlocksPointer = true;
        // Taking 360 off the width leaves 180 free on either side of the centred title, enough for
        // the Back button, which needs 150 + 20 on the right.
        Label(box, "Title", title, 40, Top, new(0, 16), new(size.X - 360, 52));
        shade.SetActive(false);
        return box;
    }

    /// <summary>The page's way back: Esc and pad B press it (it is no back control, so it can be the opening focus).</summary>
    private static Button CloseButton(SceneObject box, string name, Action close) =>
        Button(box, name, "\u25c0 Back", TopRight, new(-20, 18), new(150, 52), ChoiceColor, close, Key.Escape, Key.GamepadEast, 24);

    /// <summary>
    /// Row 0 lies at 78, row 5 at 78 + 5 * 54 = 348.
    /// </summary>
    private static float RowY(int row) => RowTop + row * RowStep;

    /// <summary>
    /// Returns the button together with its caption label, which starts blank and is where the
    /// popup writes the current value.
    /// </summary>
    private static (Button Button, TextLabel Text) ChoiceRow(SceneObject box, int row, string label, string name, Action onClick)
    {
        float y = RowY(row);
        Label(box, $"{name}Label", label, 24, TopLeft, new(36, y), new(ControlX - 48, RowHeight), align: HorizontalAlignment.Left);
        var b = Button(box, name, " ", TopLeft, new(ControlX, y), new(340, RowHeight), ChoiceColor, onClick, fontSize: 24);
        return (b, UiSearch.FindFirstTextLabel(b)!);
    }

    private static (Slider, TextLabel) VolumeRow(SceneObject box, int row, string label, string name, Action down, Action up)
    {
        float y = RowY(row);
        Label(box, $"{name}Label", label, 24, TopLeft, new(36, y), new(ControlX - 48, RowHeight), align: HorizontalAlignment.Left);
        Button(box, $"{name}Down", "\u2013", TopLeft, new(ControlX, y), new(RowHeight, RowHeight), ChoiceColor, down, fontSize: 30);
        // The offset of 14 centres the bar, 18 high, in the row of 46.
        var bar = Bar(box, $"{name}Volume", TopLeft, new(ControlX + 58, y + 14), new(170, 18), Palette.Accent);
        // The slider works in whole percent units, 0 to 100, to match the "100 %" label beside it.
        bar.MinValue = 0;
        bar.MaxValue = 100;
        bar.Interactable = true;
        Button(box, $"{name}Up", "+", TopLeft, new(ControlX + 240, y), new(RowHeight, RowHeight), ChoiceColor, up, fontSize: 30);
        var value = Label(box, $"{name}Percent", "100 %", 22, TopLeft, new(ControlX + 292, y), new(70, RowHeight), align: HorizontalAlignment.Right);
        return (bar, value);
    }
}
