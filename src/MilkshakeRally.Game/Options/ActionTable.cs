using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Options;

/// <summary>
/// The one table of game actions to keys and gamepad buttons: every action has one keyboard key and one gamepad
/// button (either may be <see cref="Key.None"/>). The shape bar, the pause, the menu control and the window's own
/// keys read it; the controls page of the options writes it. A key is bound to one action at most, and the
/// keys that move and press the focus cannot be bound at all, so every screen can always be left.
/// </summary>
public sealed class ActionTable
{
    public static readonly GameAction[] Actions = Enum.GetValues<GameAction>();

    private static readonly (Key Keyboard, Key Pad)[] Defaults =
    {
        (Key.D1, Key.GamepadWest),   // Shape1
        (Key.D2, Key.GamepadNorth),  // Shape2
        (Key.D3, Key.GamepadEast),   // Shape3
        (Key.P, Key.GamepadStart),   // Pause
        (Key.Escape, Key.GamepadBack), // Back: Esc stays, the pad button can move
        (Key.F12, Key.None),         // Screenshot
        (Key.F11, Key.None),         // Fullscreen (Alt+Enter too, always)
        (Key.F3, Key.None),          // DebugLines
    };

    private readonly Key[] _keyboard = new Key[Actions.Length];
    private readonly Key[] _pad = new Key[Actions.Length];

    public ActionTable() => ResetToDefaults();

    /// <summary>Goes up by one at every change, so readers can follow it cheaply.</summary>
    public int Version { get; private set; }

    public Key KeyboardKey(GameAction action) => _keyboard[(int)action];

    public Key PadButton(GameAction action) => _pad[(int)action];

    public static Key DefaultKeyboardKey(GameAction action) => Defaults[(int)action].Keyboard;

    public static Key DefaultPadButton(GameAction action) => Defaults[(int)action].Pad;

    /// <summary>The key or pad button of <paramref name="action"/> went down this frame.</summary>
    public bool IsPressed(InputState input, GameAction action)
    {
        Key k = _keyboard[(int)action], p = _pad[(int)action];
        return (k != Key.None && input.IsPressed(k)) || (p != Key.None && input.IsPressed(p));
    }

    /// <summary>Whether the key bound to <paramref name="action"/> on the keyboard can be changed (Esc, for Back, cannot).</summary>
    public static bool KeyboardIsFixed(GameAction action) => action == GameAction.Back;

    /// <summary>
    /// Binds <paramref name="key"/> (a keyboard key or a pad button, whichever it is) to <paramref name="action"/>.
    /// Refused, with the reason for the player, when the key moves or presses the focus or another action has it.
    /// </summary>
    public bool TryBind(GameAction action, Key key, out string refusal)
    {
        bool pad = IsPadButton(key);
        if (!pad && KeyboardIsFixed(action))
        {
            refusal = $"{ActionNames.Of(action)} stays on {KeyNames.Of(_keyboard[(int)action])}.";
            return false;
        }
        if (IsFixed(key))
        {
            refusal = $"{KeyNames.Of(key)} is kept for moving and pressing the focus.";
            return false;
        }
        foreach (var other in Actions)
        {
            if (other == action) continue;
            if (_keyboard[(int)other] == key || _pad[(int)other] == key)
            {
                refusal = $"{KeyNames.Of(key)} is already {ActionNames.Of(other)}.";
                return false;
            }
        }
        refusal = "";
        var slots = pad ? _pad : _keyboard;
        if (slots[(int)action] == key) return true;
        slots[(int)action] = key;
        Version++;
        return true;
    }

    /// <summary>Sets a whole table read from the settings file; false (and nothing changed) when it breaks a rule.</summary>
    public bool TrySetAll(IReadOnlyList<(Key Keyboard, Key Pad)> bindings)
    {
        if (bindings.Count != Actions.Length) return false;
        var seen = new HashSet<Key>();
        for (int i = 0; i < bindings.Count; i++)
        {
            var (k, p) = bindings[i];
            if (k != Key.None && (IsPadButton(k) || (!KeyboardIsFixed((GameAction)i) && IsFixed(k)) || !seen.Add(k))) return false;
            if (KeyboardIsFixed((GameAction)i) && k != Defaults[i].Keyboard) return false;
            if (p != Key.None && (!IsPadButton(p) || IsFixed(p) || !seen.Add(p))) return false;
        }
        for (int i = 0; i < bindings.Count; i++) (_keyboard[i], _pad[i]) = bindings[i];
        Version++;
        return true;
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < Defaults.Length; i++) (_keyboard[i], _pad[i]) = Defaults[i];
        Version++;
    }

    /// <summary>The table as the settings file keeps it, in the order of <see cref="Actions"/>.</summary>
    public (Key Keyboard, Key Pad)[] ToArray()
    {
        var all = new (Key, Key)[Actions.Length];
        for (int i = 0; i < all.Length; i++) all[i] = (_keyboard[i], _pad[i]);
        return all;
    }

    public bool IsDefault()
    {
        for (int i = 0; i < Defaults.Length; i++)
            if (_keyboard[i] != Defaults[i].Keyboard || _pad[i] != Defaults[i].Pad) return false;
        return true;
    }

    public static bool IsPadButton(Key key) => key is >= Key.GamepadSouth and < Key.Count;

    /// <summary>The keys that move and press the focus, the modifiers, and the pad's A and D-pad: never bound.</summary>
    public static bool IsFixed(Key key) => key is Key.None or Key.Up or Key.Down or Key.Left or Key.Right or Key.Tab
        or Key.Enter or Key.Space or Key.Escape
        or Key.LeftAlt or Key.RightAlt or Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl
        or Key.GamepadSouth or Key.GamepadUp or Key.GamepadDown or Key.GamepadLeft or Key.GamepadRight;
}
