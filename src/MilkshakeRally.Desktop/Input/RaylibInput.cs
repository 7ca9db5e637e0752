using System.Numerics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Input;

/// <summary>
/// Feeds the platform's <see cref="InputState"/> from raylib: keys, the mouse (left button is the pointer)
/// and the first connected gamepad (<see cref="GamepadReader"/>: plugged in and out while the game runs).
/// Only changes are reported, once each.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();

    private const int KeyCodes = 512;

    private readonly GamepadReader _pad = new(i => Raylib.IsGamepadAvailable(i), (i, b) => Raylib.IsGamepadButtonDown(i, b), Raylib.GetGamepadAxisMovement);
    private readonly bool[] _queued = new bool[KeyCodes];
    private Vector2 _lastPointer = new(float.NaN);

    /// <summary>
    /// Reads raylib's queue of key presses. A key pressed and let go between two frames (a quick tap, or a
    /// slow frame) is in the queue although it reads neither pressed nor released; such taps are kept too.
    /// Call once a frame before <see cref="WasPressed"/> and <see cref="Pump"/>.
    /// </summary>
    public void Poll()
    {
        Array.Clear(_queued);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < KeyCodes) _queued[k] = true;
    }

    /// <summary>The key went down since the last frame, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || ((uint)key < KeyCodes && _queued[(int)key]);

    /// <summary>The game's key or pad button <paramref name="key"/> went down since the last frame (call after <see cref="Pump"/>).</summary>
    public bool WasPressed(Key key)
    {
        if (key == Key.None) return false;
        if (key >= Key.GamepadSouth) return _pad.WentDown(key);
        for (int i = 0; i < KeyMap.Length; i++)
            if (KeyMap[i].To == key && WasPressed(KeyMap[i].From)) return true;
        return false;
    }

    /// <summary>Reports this frame's changes to <paramref name="input"/>. With Alt held, Enter is the window's
    /// (fullscreen toggle), not the game's.</summary>
    public void Pump(InputState input, bool altHeld)
    {
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (from, to) = KeyMap[i];
            if (altHeld && to == Key.Enter) continue;
            if (Raylib.IsKeyPressed(from)) input.KeyDown(to);
            else if (_queued[(int)from] && !Raylib.IsKeyDown(from)) input.Tap(to);
            if (Raylib.IsKeyReleased(from)) input.KeyUp(to);
        }

        var pointer = Raylib.GetMousePosition();
        if (pointer != _lastPointer)
        {
            _lastPointer = pointer;
            input.MovePointer(pointer);
        }
        // raylib keeps no queue of mouse-button events (nor do its gestures or automation events see them): a
        // click pressed and let go within one poll is not seen at all. Scripted clicks must last over a frame.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown();
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp();

        _pad.Pump(input);
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        };
        for (int i = 0; i <= 9; i++)
        {
            map.Add((KeyboardKey.Zero + i, Key.D0 + i));
            map.Add((KeyboardKey.Kp0 + i, Key.D0 + i));
        }
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return map.ToArray();
    }
}
