using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Input;

/// <summary>
/// Reads one gamepad into the platform's <see cref="InputState"/>: face buttons by position, start and back,
/// the D-pad, and the left stick as the D-pad. The pad that drives is the first connected one, looked for every
/// frame, so pads can come and go while the game runs: when the driving pad goes, what it held comes up, and
/// the next connected pad (if any) takes over. Only changes are reported.
/// </summary>
internal sealed class GamepadReader
{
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
        (GamepadButton.LeftTrigger1, Key.GamepadLeftShoulder),
        (GamepadButton.RightTrigger1, Key.GamepadRightShoulder),
    };

    /// <summary>raylib's desktop build knows this many gamepads.</summary>
    public const int MaxPads = 4;

    /// <summary>The left stick counts as a D-pad press past this deflection, and lets go under the lower one.</summary>
    private const float StickPress = 0.6f, StickRelease = 0.35f;

    private readonly Func<int, bool> _available;
    private readonly Func<int, GamepadButton, bool> _down;
    private readonly Func<int, GamepadAxis, float> _axis;
    private readonly bool[] _padDown = new bool[PadMap.Length];
    private readonly bool[] _wentDown = new bool[PadMap.Length];
    private readonly bool[] _stick = new bool[4]; // up, down, left, right

    public GamepadReader(Func<int, bool> available, Func<int, GamepadButton, bool> down, Func<int, GamepadAxis, float> axis)
    {
        _available = available;
        _down = down;
        _axis = axis;
    }

    /// <summary>The pad that drives now, or -1 when none is connected.</summary>
    public int Pad { get; private set; } = -1;

    public void Pump(InputState input)
    {
        int pad = FirstConnected();
        if (pad != Pad) Array.Clear(_stick); // the new pad's stick starts centred
        Pad = pad;
        if (pad >= 0) ReadStick(pad);
        for (int i = 0; i < PadMap.Length; i++)
        {
            var (from, to) = PadMap[i];
            bool down = pad >= 0 && _down(pad, from);
            if (to is >= Key.GamepadUp and <= Key.GamepadRight) down |= _stick[to - Key.GamepadUp];
            _wentDown[i] = down && !_padDown[i];
            if (down == _padDown[i]) continue;
            _padDown[i] = down;
            if (down) input.KeyDown(to);
            else input.KeyUp(to);
        }
    }

    /// <summary>The pad button went down at the last <see cref="Pump"/>.</summary>
    public bool WentDown(Key button)
    {
        for (int i = 0; i < PadMap.Length; i++)
            if (PadMap[i].To == button) return _wentDown[i];
        return false;
    }

    private int FirstConnected()
    {
        for (int i = 0; i < MaxPads; i++)
            if (_available(i)) return i;
        return -1;
    }

    private void ReadStick(int pad)
    {
        float x = _axis(pad, GamepadAxis.LeftX);
        float y = _axis(pad, GamepadAxis.LeftY);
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
}
