/*
 * Checks which button a pointer press or a shortcut key reaches when buttons overlap, are hidden,
 * locked or covered, and what the game is told about the press. Each test loads its own small
 * scene, feeds input, steps the host so that the frame routes it, then compares what was clicked.
 * Many scenes stack buttons on the same rectangle, so that one tap at a shared spot shows which of
 * them wins. Clicks are mostly gathered by name in one ordered list, which lets a single final
 * assertion cover several taps, including those that must do nothing.
 */
using System.Numerics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;
using static MilkshakeRally.Platform.Tests.UI.SceneFixture;

namespace MilkshakeRally.Platform.Tests.UI;

public class UiInputTests
{
    private static readonly Vector2 Spot = new(130, 120); // inside every button placed at (100, 100)

    /// <summary>
    /// Records clicks in the order they happen and keeps duplicates, so a button that fires twice,
    /// or one that fires when it should not, shows up in the comparison.
    /// </summary>
    private sealed class Clicks
    {
        public readonly List<string> Names = new();
        /// <summary>
        /// Returns a handler and records nothing yet; the name is added each time the handler runs.
        /// </summary>
        public Action Of(string name) => () => Names.Add(name);
    }

    /// <summary>
    /// Both buttons fill the same rectangle on one canvas, so only the order of creation separates
    /// them: the later one lies on top and is the only one clicked.
    /// </summary>
    [Fact]
    public void Click_goes_to_the_topmost_button_and_the_game_is_told()
    {
        var clicks = new Clicks();
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            AddButton(canvas, "Back", 100, 100, clicked: clicks.Of("Back"));
            AddButton(canvas, "Front", 100, 100, clicked: clicks.Of("Front"));
        });

        Tap(host, Spot);

        Assert.Equal(["Front"], clicks.Names);
        Assert.True(host.Engine.Input.PointerConsumed);
    }

    /// <summary>
    /// The overlay is created first, so scene order alone would put it beneath the HUD. Sort order
    /// 5 lifts it above for the first tap; changing it to -1 on the live canvas must send the
    /// second tap to the HUD.
    /// </summary>
    [Fact]
    public void A_higher_sort_order_canvas_wins_whatever_the_scene_order()
    {
        var clicks = new Clicks();
        using var host = Load(s =>
        {
            var top = s.CreateObject("Overlay");
            top.Add(new Canvas { SortOrder = 5 });
            AddButton(top, "OnOverlay", 100, 100, clicked: clicks.Of("OnOverlay"));
            var low = s.CreateObject("Hud");
            low.Add(new Canvas());
            AddButton(low, "OnHud", 100, 100, clicked: clicks.Of("OnHud"));
        });

        Tap(host, Spot);
        host.Find("Overlay")!.Get<Canvas>()!.SortOrder = -1;
        Tap(host, Spot);

        Assert.Equal(["OnOverlay", "OnHud"], clicks.Names);
    }

    /// <summary>
    /// The three taps peel the stack from the top: without Top the click reaches InPanel, and
    /// hiding the parent panel hides InPanel too, so Below gets it. In the last tap the panel is
    /// back, but InPanel's Button component is disabled; its image is still there and must not hold
    /// the click back from Below.
    /// </summary>
    [Fact]
    public void Hidden_or_disabled_buttons_let_the_click_through_to_what_is_below()
    {
        var clicks = new Clicks();
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            AddButton(canvas, "Below", 100, 100, clicked: clicks.Of("Below"));
            var panel = canvas.CreateChild("Panel");
            AddButton(panel, "InPanel", 100, 100, clicked: clicks.Of("InPanel"));
            AddButton(canvas, "Top", 100, 100, clicked: clicks.Of("Top"));
        });

        host.Find("Top")!.SetActive(false);
        Tap(host, Spot);
        host.Find("Panel")!.SetActive(false);
        Tap(host, Spot);
        host.Find("Panel")!.SetActive(true);
        host.Find("InPanel")!.Get<Button>()!.Enabled = false;
        Tap(host, Spot);

        Assert.Equal(["InPanel", "Below", "Below"], clicks.Names);
    }

    /// <summary>
    /// Unlike a hidden button, a locked one still stands in the way: the tap neither falls through
    /// to Below nor reaches the game.
    /// </summary>
    [Fact]
    public void A_non_pressable_button_takes_the_pointer_but_clicks_nothing()
    {
        var clicks = new Clicks();
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            AddButton(canvas, "Below", 100, 100, clicked: clicks.Of("Below"));
            AddButton(canvas, "Locked", 100, 100, clicked: clicks.Of("Locked")).Pressable = false;
        });

        Tap(host, Spot);

        Assert.Empty(clicks.Names);
        Assert.True(host.Engine.Input.PointerConsumed);
        Assert.False(host.Click("Locked"));
        Assert.Equal(ButtonState.Disabled, host.Find("Locked")!.Get<Button>()!.State);
    }

    /// <summary>
    /// None of the three taps is a click. The consumed flag is read after the last one, whose press
    /// landed on no button, so there the game may have the pointer.
    /// </summary>
    [Fact]
    public void Press_and_release_must_both_be_over_the_button()
    {
        var clicks = new Clicks();
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            AddButton(canvas, "A", 100, 100, clicked: clicks.Of("A"));
            AddButton(canvas, "B", 300, 100, clicked: clicks.Of("B"));
        });

        Tap(host, Spot, releaseAt: new Vector2(330, 120)); // slid from A to B
        Tap(host, new Vector2(330, 120), releaseAt: new Vector2(700, 500)); // slid off B
        Tap(host, new Vector2(700, 500)); // empty space

        Assert.Empty(clicks.Names);
        Assert.False(host.Engine.Input.PointerConsumed);
    }

    [Fact]
    public void A_blocking_child_image_clicks_its_button_and_a_blocking_cover_stops_the_click()
    {
        var clicks = new Clicks();
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            var button = AddButton(canvas, "Card", 100, 100, clicked: clicks.Of("Card"));
            // The icon sticks out of the button's rectangle; a press on it still belongs to the button.
            var icon = button.Object.CreateChild("Icon");
            // The icon's place is relative to the card, so it covers x from 180 to 240 while the
            // card ends at 200. The tap at x = 230 therefore hits the icon alone.
            Place(icon, 80, 0, 60, 50);
            icon.Add(new Image { BlocksPointer = true });
            var cover = canvas.CreateChild("Cover");
            cover.Add(new UiRect().Stretch());
            cover.Add(new Image { BlocksPointer = true });
            cover.SetActive(false);
        });

        Tap(host, new Vector2(230, 120));
        host.Find("Cover")!.SetActive(true);
        // The cover belongs to no button, so this press clicks nothing, yet it still counts as
        // consumed.
        Tap(host, Spot);

        Assert.Equal(["Card"], clicks.Names);
        Assert.True(host.Engine.Input.PointerConsumed);
    }

    /// <summary>
    /// Start and Continue share S and a rectangle, so the later Continue wins. Once Continue is
    /// hidden and Start is locked, S passes both by and reaches Loose. The final D1 must add
    /// nothing, because Shape1 is hidden by then.
    /// </summary>
    [Fact]
    public void Shortcut_clicks_the_topmost_pressable_shown_button_once_per_press()
    {
        var clicks = new Clicks();
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            // Space presses whatever has the focus and is never a shortcut; here only the shortcuts are at stake.
            var one = AddButton(canvas, "Shape1", 0, 600, clicked: clicks.Of("Shape1"));
            one.Shortcut = Key.D1;
            one.Focusable = false;
            var two = AddButton(canvas, "Shape2", 110, 600, clicked: clicks.Of("Shape2"));
            two.Shortcut = Key.D2;
            two.Focusable = false;
            two.AltShortcut = Key.GamepadNorth;
            AddButton(canvas, "Start", 0, 0, clicked: clicks.Of("Start")).Shortcut = Key.S;
            AddButton(canvas, "Continue", 0, 0, clicked: clicks.Of("Continue")).Shortcut = Key.S;
            // Off any canvas a shortcut still works, but loses to buttons on one.
            var loose = s.CreateObject("Loose");
            loose.Add(new Button { Shortcut = Key.S, Clicked = clicks.Of("Loose") });
        });

        host.PressKey(Key.D1);
        host.PressKey(Key.GamepadNorth);
        host.Step(2);
        host.PressKey(Key.S);
        host.Step(2);
        host.Find("Continue")!.SetActive(false);
        host.Find("Start")!.Get<Button>()!.Pressable = false;
        host.PressKey(Key.S);
        host.Step(2);
        host.Find("Shape1")!.SetActive(false);
        host.PressKey(Key.D1);
        host.Step(2);

        Assert.Equal(["Shape1", "Shape2", "Continue", "Loose"], clicks.Names);
    }

    /// <summary>
    /// The popup spans x 300 to 900 and y 200 to 600, which covers Continue at (500, 400). C is
    /// therefore dead while the popup is up and works again once it is hidden; Escape belongs to a
    /// button on the popup and works throughout.
    /// </summary>
    [Fact]
    public void A_popup_over_a_button_takes_its_shortcut_while_the_popups_own_buttons_keep_theirs()
    {
        var clicks = new Clicks();
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            AddButton(canvas, "Continue", 500, 400, clicked: clicks.Of("Continue")).Shortcut = Key.C;
            var popup = canvas.CreateChild("Popup");
            Place(popup, 300, 200, 600, 400);
            popup.Add(new Image { BlocksPointer = true });
            AddButton(popup, "Later", 10, 10, clicked: clicks.Of("Later")).Shortcut = Key.Escape;
        });

        host.Step(); // the popup comes up; keys act from the next frame
        host.PressKey(Key.C);
        host.PressKey(Key.Escape);
        host.Step(2);
        host.Find("Popup")!.SetActive(false);
        host.Step();
        host.PressKey(Key.C);
        host.Step(2);

        Assert.Equal(["Later", "Continue"], clicks.Names);
    }

    [Fact]
    public void Down_and_up_within_one_slow_frame_still_click_and_do_not_stick()
    {
        var clicks = new Clicks();
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            // The opening focus gives Enter a target, so the expected two clicks are one from the
            // pointer and one from the key.
            AddButton(canvas, "Go", 100, 100, clicked: clicks.Of("Go")).OpensFocus = true;
        });
        var input = host.Engine.Input;

        input.MovePointer(Spot);
        input.PointerDown();
        input.PointerUp();
        input.KeyDown(Key.Enter);
        input.KeyUp(Key.Enter);
        host.Step(); // pressed now, released on the next frame
        Assert.True(input.PointerHeld);
        Assert.True(input.IsHeld(Key.Enter));
        host.Step();

        Assert.Equal(["Go", "Go"], clicks.Names);
        Assert.False(input.PointerHeld);
        Assert.False(input.IsHeld(Key.Enter));
    }

    /// <summary>
    /// The exception is thrown while Tap steps the host. If it escaped the frame, Tap itself would
    /// throw and the log would never be checked. The logged line must carry both the button's name
    /// and the exception's message, so the faulty handler can be found.
    /// </summary>
    [Fact]
    public void A_click_handler_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            AddButton(canvas, "Broken", 100, 100, clicked: () => throw new InvalidOperationException("boom"));
        });
        host.ExpectErrors = true;

        Tap(host, Spot);

        Assert.Contains(host.CapturedLog.Lines, l => l.Text.Contains("Broken") && l.Text.Contains("boom"));
    }

    /// <summary>
    /// Walks one button through Normal, Hover, Pressed and back, checking the state along with what
    /// is drawn: the tint on the image and the scaled rectangle.
    /// </summary>
    [Fact]
    public void Hover_and_press_change_the_look_and_release_restores_it()
    {
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            AddButton(canvas, "Play", 100, 100);
        });
        var button = host.Find("Play")!.Get<Button>()!;
        var image = host.Find("Play")!.Get<Image>()!;
        var input = host.Engine.Input;

        input.MovePointer(Spot);
        host.Step();
        Assert.Equal(ButtonState.Hover, button.State);
        Assert.Equal(button.HoverTint, image.DrawColor);

        input.PointerDown();
        host.Step();
        Assert.Equal(ButtonState.Pressed, button.State);
        var pressed = DrawRectOf(host, image);
        Assert.Equal(100 * button.PressedScale, pressed.Width, 3);
        Assert.Equal(100f, pressed.X, 3); // about its pivot, the top-left corner here

        // The pointer leaves before the release, so the button must return to Normal; released in
        // place, it would still lie under the pointer.
        input.MovePointer(new Vector2(900, 600));
        input.PointerUp();
        host.Step();
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.Equal(button.NormalTint, image.DrawColor);
    }

    /// <summary>
    /// Gives the rectangle as drawn, with the press scaling applied, from the first draw item that
    /// belongs to the element. An element that is not drawn fails the test here instead of yielding
    /// an empty rectangle.
    /// </summary>
    private static ScreenRect DrawRectOf(Platform.Hosting.HeadlessHost host, Component element)
    {
        foreach (var item in host.Engine.Ui.CollectDrawItems())
            if (item.Element == element) return item.Rect;
        throw new Xunit.Sdk.XunitException("not drawn");
    }
}
