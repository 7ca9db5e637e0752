using CsCheck;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;
using static MilkshakeRally.Platform.Tests.UI.SceneFixture;

namespace MilkshakeRally.Platform.Tests.UI;

public class UiFocusPropertyTests
{
    /// <summary>A button of a random screen: where it sits (a cell of a 4 × 3 grid), and what state it is in.</summary>
    private sealed record ButtonCase(int Cell, bool Pressable, bool Active, bool Focusable, bool InPopup, bool Opens);

    private static readonly Gen<ButtonCase> GenCase =
        Gen.Select(Gen.Int[0, 11], Gen.Bool, Gen.Frequency((4, Gen.Const(true)), (1, Gen.Const(false))), Gen.Frequency((5, Gen.Const(true)), (1, Gen.Const(false))), Gen.Bool, Gen.Frequency((1, Gen.Const(true)), (5, Gen.Const(false))))
            .Select(t => new ButtonCase(t.Item1, t.Item2, t.Item3, t.Item4, t.Item5, t.Item6));

    private static readonly Key[] Keys = [Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down, Key.GamepadDown, Key.GamepadUp, Key.Enter, Key.Space, Key.GamepadSouth];

    [Fact]
    public void Focus_stays_on_a_live_button_of_the_top_screen_and_every_press_clicks_just_the_focused_one()
    {
        Gen.Select(GenCase.Array[0, 8], Gen.Bool, Gen.Int[0, Keys.Length - 1].Array[1, 12]).Sample((cases, popupUp, presses) =>
        {
            var clicks = new List<int>();
            var buttons = new Button[cases.Length];
            using var host = Load(s =>
            {
                var canvas = s.CreateObject("Canvas");
                canvas.Add(new Canvas());
                Platform.Scene.SceneObject? popup = null;
                // The buttons beneath the popup first (drawn before it), then the popup and its own.
                foreach (bool onPopup in new[] { false, true })
                {
                    if (onPopup)
                    {
                        popup = canvas.CreateChild("Popup");
                        Place(popup, 0, 0, 1280, 720);
                        popup.Add(new Image { BlocksPointer = true });
                    }
                    for (int i = 0; i < cases.Length; i++)
                    {
                        var bc = cases[i];
                        if (bc.InPopup != onPopup) continue;
                        int n = i;
                        // One grid cell may hold several buttons.
                        var b = AddButton(onPopup ? popup! : canvas, $"B{i}", 100 + bc.Cell % 4 * 250, 100 + bc.Cell / 4 * 200, clicked: () => clicks.Add(n));
                        b.Pressable = bc.Pressable;
                        b.Focusable = bc.Focusable;
                        b.OpensFocus = bc.Opens;
                        b.Object.SetActive(bc.Active);
                        buttons[i] = b;
                    }
                }
                popup!.SetActive(popupUp);
            });
            host.Step();
            var ui = host.Engine.Ui;
            // A button under another one drawn later in the same cell is out of reach, as it is for the pointer.
            bool Shown(int j) => cases[j].Active && (!cases[j].InPopup || popupUp);
            bool Covered(int i) => Enumerable.Range(0, cases.Length).Any(j => j != i && Shown(j) && cases[j].Cell == cases[i].Cell
                && (cases[j].InPopup == cases[i].InPopup ? j > i : cases[j].InPopup));
            var live = buttons.Where((b, i) => cases[i].Active && cases[i].Pressable && cases[i].Focusable && cases[i].InPopup == popupUp && !Covered(i)).ToHashSet();
            Assert.True(live.SetEquals(ui.FocusOrder), "the focus visits the live buttons of the top screen, nothing else");

            // The screen opens on its marked control (the one drawn last, should there be two), else on nothing.
            var opening = live.Where(b => b.OpensFocus).OrderBy(b => Array.IndexOf(buttons, b) + (cases[Array.IndexOf(buttons, b)].InPopup ? 100 : 0)).LastOrDefault();
            Assert.Same(opening, ui.FocusedButton);

            foreach (int k in presses)
            {
                var before = ui.FocusedButton;
                clicks.Clear();
                host.Press(Keys[k]);
                Assert.True(ui.FocusedButton is null || live.Contains(ui.FocusedButton));
                if (!UiFocus.IsConfirm(Keys[k])) Assert.Equal(live.Count > 0, ui.FocusedButton is not null);
                if (before is not null && UiFocus.IsConfirm(Keys[k]))
                    Assert.Equal([Array.IndexOf(buttons, before)], clicks);
                else
                    Assert.Empty(clicks); // a confirm key with nothing focused presses nothing
            }

            // Tab visits each live button once before coming back.
            if (ui.FocusedButton is null) host.Press(Key.Tab);
            var seen = new HashSet<Button>();
            var start = ui.FocusedButton;
            for (int i = 0; i < live.Count; i++)
            {
                Assert.True(seen.Add(ui.FocusedButton!));
                host.Press(Key.Tab);
            }
            Assert.Same(start, ui.FocusedButton);
        }, iter: 200);
    }
}
