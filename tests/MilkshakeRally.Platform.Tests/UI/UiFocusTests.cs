using System.Numerics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;
using static MilkshakeRally.Platform.Tests.UI.SceneFixture;

namespace MilkshakeRally.Platform.Tests.UI;

public class UiFocusTests
{
    private static string? Focused(HeadlessHost host) => host.Engine.Ui.FocusedButton?.Object.Name;

    private static string Order(HeadlessHost host) => string.Join(",", host.Engine.Ui.FocusOrder.Select(b => b.Object.Name));

    private static void Press(HeadlessHost host, params Key[] keys)
    {
        foreach (var k in keys) host.PressKey(k);
        host.Step(2);
    }

    [Fact]
    public void Focus_opens_on_the_marked_control_visits_live_buttons_in_reading_order_and_enter_presses_it()
    {
        var clicks = new List<string>();
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            // Made out of reading order on purpose; C is the screen's opening control, so the focus starts there.
            AddButton(canvas, "C", 100, 300, clicked: () => clicks.Add("C")).OpensFocus = true;
            AddButton(canvas, "B", 300, 110, clicked: () => clicks.Add("B"));
            AddButton(canvas, "A", 100, 100, clicked: () => clicks.Add("A"));
            AddButton(canvas, "Locked", 500, 100).Pressable = false;
            AddButton(canvas, "KeysOnly", 700, 100).Focusable = false;
            AddButton(canvas, "Hidden", 900, 100).Object.SetActive(false);
        });
        host.Step();
        Assert.Equal("A,B,C", Order(host));
        Assert.Equal("C", Focused(host));

        // Each row: the key, where the focus goes (the order wraps round).
        (Key Key, string To)[] moves =
        {
            (Key.Tab, "A"), (Key.Right, "B"), (Key.GamepadDown, "C"), (Key.Down, "A"),
            (Key.Up, "C"), (Key.GamepadLeft, "B"), (Key.Left, "A"), (Key.GamepadRight, "B"), (Key.GamepadUp, "A"), (Key.Right, "B"),
        };
        foreach (var (key, to) in moves)
        {
            Press(host, key);
            Assert.True(to == Focused(host), $"{key} went to {Focused(host)}, not {to}");
        }
        host.HoldKey(Key.LeftShift);
        Press(host, Key.Tab);
        Assert.Equal("A", Focused(host));
        host.ReleaseKey(Key.LeftShift);

        // Enter, Space and A press the focused button.
        Press(host, Key.Enter);
        Press(host, Key.Tab);
        Press(host, Key.Space);
        Press(host, Key.Tab);
        Press(host, Key.GamepadSouth);
        Assert.Equal(["A", "B", "C"], clicks);

        // The player's choice stays while it is live; when it goes, the focus falls back to the default.
        Press(host, Key.Tab);
        Assert.Equal("A", Focused(host));
        host.Find("A")!.SetActive(false);
        host.Step();
        Assert.Equal("C", Focused(host));
        Assert.False(host.Find("A")!.Get<Button>()!.IsFocused);
        Press(host, Key.Up);
        Assert.Equal("B", Focused(host));
        host.Find("B")!.Get<Button>()!.Pressable = false; // still shown, but no longer pressable
        host.Step();
        Assert.Equal("C", Focused(host));
    }

    [Fact]
    public void Reading_order_puts_buttons_in_one_row_when_their_middles_are_within_half_the_smaller_height()
    {
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            AddButton(canvas, "Tall", 100, 100, h: 200);       // middle at 200
            AddButton(canvas, "Higher", 300, 140, h: 20);      // middle at 150: a row above the tall one's
            AddButton(canvas, "Level", 500, 195, h: 20);       // middle at 205: the tall one's row
            AddButton(canvas, "Left", 10, 191, h: 20);         // middle at 201: the same row, further left
        });
        host.Step();
        Assert.Equal("Higher,Left,Tall,Level", Order(host));
    }

    [Fact]
    public void A_held_move_key_repeats_after_a_pause_and_stops_when_let_go()
    {
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            for (int i = 0; i < 8; i++) AddButton(canvas, $"B{i}", 10 + i * 150, 100);
            s.Find("B0")!.Get<Button>()!.OpensFocus = true;
        });
        host.Step();
        Assert.Equal("B0", Focused(host));

        host.HoldKey(Key.GamepadRight);
        host.RunSeconds(0.4f);
        Assert.Equal("B1", Focused(host)); // one step, then the pause
        host.RunSeconds(0.4f);               // 0.8 s held: repeats at 0.45, 0.57, 0.69
        Assert.Equal("B4", Focused(host));
        host.ReleaseKey(Key.GamepadRight);
        host.RunSeconds(1f);
        Assert.Equal("B4", Focused(host));

        host.HoldKey(Key.LeftShift);
        host.HoldKey(Key.Tab);
        host.RunSeconds(0.5f);
        Assert.Equal("B2", Focused(host)); // Shift+Tab repeats backwards
        host.ReleaseKey(Key.Tab);
        host.ReleaseKey(Key.LeftShift);
    }

    [Fact]
    public void A_popup_holds_the_focus_and_takes_the_back_keys_while_other_shortcuts_keep_theirs()
    {
        var clicks = new List<string>();
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            var menu = AddButton(canvas, "Menu", 10, 10, clicked: () => clicks.Add("Menu"));
            menu.Shortcut = Key.Escape;
            menu.IsBackControl = true;
            AddButton(canvas, "Shape3", 600, 600, clicked: () => clicks.Add("Shape3")).Shortcut = Key.GamepadEast;
            var popup = canvas.CreateChild("Popup");
            Place(popup, 340, 160, 600, 400);
            popup.Add(new Image { BlocksPointer = true });
            AddButton(popup, "Rate", 50, 300, clicked: () => clicks.Add("Rate"));
            var later = AddButton(popup, "Later", 400, 300, clicked: () => clicks.Add("Later"));
            later.IsBackControl = true;
            later.OpensFocus = true;
        });
        host.Step();
        Assert.Equal("Rate,Later", Order(host));
        Assert.Equal("Later", Focused(host)); // the safe choice, never the one that opens a page

        Press(host, Key.Escape);   // Menu's own key, but Menu lies beneath the popup
        Press(host, Key.Tab);
        Press(host, Key.Tab);
        Assert.Equal("Later", Focused(host)); // only the popup's two buttons take turns
        host.Find("Popup")!.SetActive(false);
        host.Step();
        Assert.Equal("Menu,Shape3", Order(host));
        Press(host, Key.GamepadEast); // B is the shape key here, though Menu is the back control
        Press(host, Key.Escape);

        Assert.Equal(["Later", "Shape3", "Menu"], clicks);
    }

    [Fact]
    public void The_pointer_moving_onto_a_button_gives_it_the_focus_and_a_screen_order_comes_first()
    {
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            var a = AddButton(canvas, "A", 100, 100);
            AddButton(canvas, "B", 300, 100);
            var c = AddButton(canvas, "C", 500, 100);
            canvas.Add(new FocusOrder { Order = [c, a] });
            c.OpensFocus = true;
        });
        host.Step();
        Assert.Equal("C,A,B", Order(host));
        Assert.Equal("C", Focused(host));

        host.Engine.Input.MovePointer(new Vector2(330, 120));
        host.Step();
        Assert.Equal("B", Focused(host));
        Press(host, Key.Tab);
        Assert.Equal("C", Focused(host)); // the keys go on from where the pointer put it
        host.Step(3); // a pointer resting on B does not pull the focus back
        Assert.Equal("C", Focused(host));
    }

    [Fact]
    public void A_key_that_went_down_before_a_popup_came_up_does_nothing_on_it_and_nothing_focused_takes_no_confirm()
    {
        var clicks = new List<string>();
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            var popup = canvas.CreateChild("Popup");
            Place(popup, 340, 160, 600, 400);
            popup.Add(new Image { BlocksPointer = true });
            AddButton(popup, "Ad", 50, 300, clicked: () => clicks.Add("Ad")).Shortcut = Key.A;
            AddButton(popup, "Later", 400, 300, clicked: () => clicks.Add("Later")).Shortcut = Key.L;
            popup.SetActive(false);
        });
        host.Step();

        // The popup comes up during a frame; the keys of the next frame went down before the player saw it.
        host.Find("Popup")!.SetActive(true);
        host.PressKey(Key.Enter);
        host.PressKey(Key.A);
        host.Step(2);
        Assert.Empty(clicks);
        Assert.Null(Focused(host)); // no safe choice marked: nothing has the focus

        Press(host, Key.Enter);
        Press(host, Key.Space);
        Assert.Empty(clicks); // confirm keys with nothing focused press nothing, and are no shortcuts
        Press(host, Key.L);
        Press(host, Key.Tab);
        Press(host, Key.Enter);
        Assert.Equal(["Later", "Ad"], clicks);
    }

    [Fact]
    public void A_headless_click_goes_through_the_routing_so_a_covered_button_does_not_take_it()
    {
        int clicks = 0;
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            AddButton(canvas, "Below", 100, 100, clicked: () => clicks++);
            var cover = canvas.CreateChild("Cover");
            Place(cover, 0, 0, 1280, 720);
            cover.Add(new Image { BlocksPointer = true });
        });

        Assert.False(host.Click("Below"));
        host.Find("Cover")!.SetActive(false);
        Assert.True(host.Click("Below"));
        Assert.Equal(1, clicks);
    }
}
