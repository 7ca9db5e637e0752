using System.Numerics;
using MilkshakeRally.Platform.UI;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Input;

/// <summary>
/// Feeds the platform's <see cref="InputState"/> from raylib: keys, the mouse (left button is the pointer)
/// and one gamepad's face, start and back buttons, D-pad and left stick (the stick reads as the D-pad).
/// Only changes are reported, once each. The gamepad that drives is the first connected one; pads can be
/// plugged in and out while the game runs: when the driving pad goes, its held buttons come up and the
/// next connected pad (if any) takes over.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();

    private static readonly (GamepadButton From, Key To)[] PadMap =
    {
        (GamepadButton.RightFaceDown, Key.GamepadSouth),
        (GamepadButton.RightFaceRight, Key.GamepadEast),
        (GamepadButton.RightFaceLeft, Key.GamepadWest),
        (GamepadButton.RightFaceUp, Key.GamepadNorth),
        (GamepadButton.MiddleRight, Key.GamepadStart),
        (GamepadButton.MiddleLeft, Key.GamepadBack),
        (GamepadButton.LeftFaceUp, Key.GamepadUp),
        (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft),
        (GamepadButton.LeftFaceRight, Key.GamepadRight),
    };

    /// <summary>raylib's desktop build knows this many gamepads.</summary>
    private const int MaxPads = 4;

    /// <summary>The left stick counts as a D-pad press past this deflection, and lets go under the lower one.</summary>
    private const float StickPress = 0.6f, StickRelease = 0.35f;

    private const int KeyCodes = 512;

    private readonly bool[] _padDown = new bool[PadMap.Length];
    private readonly bool[] _stick = new bool[4]; // up, down, left, right
    private int _pad = -1;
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
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown();
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp();

        int pad = FirstConnectedPad();
        if (pad != _pad) Array.Clear(_stick); // a pad that went away lets go below; the new one starts centred
        _pad = pad;
        if (pad >= 0) ReadStick(pad);
        for (int i = 0; i < PadMap.Length; i++)
        {
            bool down = pad >= 0 && Raylib.IsGamepadButtonDown(pad, PadMap[i].From);
            if (PadMap[i].To is >= Key.GamepadUp and <= Key.GamepadRight) down |= _stick[PadMap[i].To - Key.GamepadUp];
            if (down == _padDown[i]) continue;
            _padDown[i] = down;
            if (down) input.KeyDown(PadMap[i].To);
            else input.KeyUp(PadMap[i].To);
        }
    }

    private static int FirstConnectedPad()
    {
        for (int i = 0; i < MaxPads; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    private void ReadStick(int pad)
    {
        float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        float y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        Hysteresis(0, -y);
        Hysteresis(1, y);
        Hysteresis(2, -x);
        Hysteresis(3, x);
    }

    private void Hysteresis(int i, float amount)
    {
        if (!float.IsFinite(amount)) amount = 0;
        _stick[i] = _stick[i] ? amount > StickRelease : amount > StickPress;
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
