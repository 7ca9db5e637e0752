using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.UI;

/// <summary>
/// Where the keyboard and gamepad focus rests among the live buttons of the topmost screen, and how it moves.
/// The focus starts on the screen's opening control (a live button that <see cref="Button.OpensFocus"/>), or on
/// nothing when none is live, and follows it while the player has not moved it; once moved (by a key, the pad
/// or the pointer) it stays where the player put it until that button stops being live or the topmost screen
/// changes.
/// </summary>
internal sealed class UiFocus
{
    private readonly List<Button> _order = new(32);
    private readonly List<Button> _rest = new(32);
    private Button? _focused;
    private SceneObject? _scope;
    private bool _chosenByPlayer;

    public Button? Focused => _focused;

    /// <summary>The live buttons the focus can visit, in visiting order.</summary>
    public IReadOnlyList<Button> Order => _order;

    /// <summary>Starts a fresh list of candidates for the screen rooted at <paramref name="scope"/> (null: every canvas).
    /// True when that is another screen than at the last call: it has just come up.</summary>
    public bool Begin(SceneObject? scope)
    {
        _rest.Clear();
        _order.Clear();
        if (ReferenceEquals(scope, _scope)) return false;
        _scope = scope;
        _chosenByPlayer = false;
        return true;
    }

    public void AddCandidate(Button b) => _rest.Add(b);

    /// <summary>Orders the candidates (an explicit order first, then reading order) and settles the focus.</summary>
    public void End(FocusOrder? explicitOrder)
    {
        SortByReading(_rest);
        if (explicitOrder is not null)
        {
            var listed = explicitOrder.Order;
            for (int i = 0; i < listed.Length; i++)
            {
                var b = listed[i];
                int at = b is null ? -1 : _rest.IndexOf(b);
                if (at < 0) continue;
                _order.Add(b!);
                _rest.RemoveAt(at);
            }
        }
        _order.AddRange(_rest);
        _rest.Clear();

        if (_focused is not null && !_order.Contains(_focused)) _chosenByPlayer = false;
        if (!_chosenByPlayer) Set(Default());
    }

    /// <summary>The player points at a live button: the focus goes there.</summary>
    public void PointAt(Button b)
    {
        if (!_order.Contains(b)) return;
        _chosenByPlayer = true;
        Set(b);
    }

    /// <summary>Moves the focus one step forward or back in the visiting order, wrapping round.</summary>
    public void Move(int step)
    {
        if (_order.Count == 0) return;
        int at = _focused is null ? -1 : _order.IndexOf(_focused);
        int next = at < 0 ? (step > 0 ? 0 : _order.Count - 1) : ((at + step) % _order.Count + _order.Count) % _order.Count;
        _chosenByPlayer = true;
        Set(_order[next]);
    }

    /// <summary>The back or close control of the screen, if it has one (the topmost when several do).</summary>
    public Button? BackControl()
    {
        Button? best = null;
        for (int i = 0; i < _order.Count; i++)
        {
            var b = _order[i];
            if (b.IsBackControl && (best is null || b.DrawRank > best.DrawRank)) best = b;
        }
        return best;
    }

    public void Forget(Button b)
    {
        if (_focused != b) return;
        b.IsFocused = false;
        _focused = null;
        _chosenByPlayer = false;
    }

    private void Set(Button? b)
    {
        if (_focused == b) return;
        if (_focused is not null) _focused.IsFocused = false;
        _focused = b;
        if (b is not null) b.IsFocused = true;
    }

    /// <summary>The screen's opening control: its live safe choice (the one drawn on top, should there be two),
    /// or nothing.</summary>
    private Button? Default()
    {
        Button? best = null;
        for (int i = 0; i < _order.Count; i++)
        {
            var b = _order[i];
            if (b.OpensFocus && !b.FocusOnRequest && (best is null || b.DrawRank > best.DrawRank)) best = b;
        }
        return best;
    }

    internal static bool IsConfirm(Key k) => k is Key.Enter or Key.Space or Key.GamepadSouth;

    /// <summary>Rows from top to bottom (buttons whose centres are within half a height count as one row), left to right in a row.</summary>
    internal static bool ReadsBefore(Button a, Button b)
    {
        var ra = a.LastScreenRect;
        var rb = b.LastScreenRect;
        float dy = ra.Center.Y - rb.Center.Y;
        float row = MathF.Min(ra.Height, rb.Height) * 0.5f;
        if (MathF.Abs(dy) > row) return dy < 0;
        return ra.Center.X < rb.Center.X;
    }

    private static void SortByReading(List<Button> list)
    {
        // Insertion sort: stable, allocation-free, and a screen has a handful of buttons.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && ReadsBefore(c, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }
}
