using System.Numerics;

namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// This frame's input as events the game can read: keys and gamepad buttons that went down, are held
/// or went up, and the pointer. Hosts feed it before the frame (real devices or injected presses).
/// </summary>
[Shared]
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private readonly bool[] _queuedDown = new bool[(int)Key.Count];
    private readonly bool[] _queuedUp = new bool[(int)Key.Count];
    private readonly bool[] _tapQueued = new bool[(int)Key.Count];
    private bool _pointerDownQueued, _pointerUpQueued;

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer button went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer button went up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Set by the UI when a click this frame landed on a control, so the game does not also take it.</summary>
    public bool PointerConsumed { get; set; }

    public bool IsHeld(Key key) => _held[(int)key];

    /// <summary>The key went down this frame.</summary>
    public bool IsPressed(Key key) => _pressed[(int)key];

    /// <summary>The key went up this frame.</summary>
    public bool IsReleased(Key key) => _released[(int)key];

    // ---- feeding ----

    /// <summary>Reports a key going down (from a device). Takes effect at the next frame.</summary>
    public void KeyDown(Key key) => _queuedDown[(int)key] = true;

    public void KeyUp(Key key) => _queuedUp[(int)key] = true;

    /// <summary>A press and release within one frame: down next frame, up the frame after.</summary>
    public void Tap(Key key) => _tapQueued[(int)key] = true;

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void PointerDown() => _pointerDownQueued = true;

    public void PointerUp() => _pointerUpQueued = true;

    internal void BeginFrame()
    {
        for (int i = 0; i < _held.Length; i++)
        {
            bool wasHeld = _held[i];
            bool tapped = _tapQueued[i];
            bool down = _queuedDown[i] || tapped;
            bool up = _queuedUp[i];
            _pressed[i] = down && !wasHeld;
            if (down) _held[i] = true;
            else if (up) _held[i] = false;
            _released[i] = wasHeld && !_held[i];
            _queuedDown[i] = false;
            _tapQueued[i] = false;
            // Down and up within one frame (a tap, or a quick press between two slow frames): up on the next frame.
            _queuedUp[i] = down && (up || tapped);
        }
        bool pointerDown = _pointerDownQueued, pointerUp = _pointerUpQueued;
        PointerPressed = pointerDown && !PointerHeld;
        if (pointerDown) PointerHeld = true;
        PointerReleased = !pointerDown && pointerUp && PointerHeld;
        if (PointerReleased) PointerHeld = false;
        _pointerDownQueued = false;
        _pointerUpQueued = pointerDown && pointerUp; // the same for a click within one frame
        PointerConsumed = false;
        Covered = false;
    }

    /// <summary>Something over the game (an ad, the consent dialog) took this frame's presses: the game sees none.
    /// What is held stays held, so a key let go meanwhile still comes up.</summary>
    internal void ClearEvents()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        PointerPressed = false;
        PointerReleased = false;
        PointerConsumed = true;
        Covered = true;
    }

    /// <summary>Something over the game took this frame's input: the pointer is over it, not over the interface.</summary>
    internal bool Covered { get; private set; }

    internal void EndFrame() { }
}
