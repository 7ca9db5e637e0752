using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.UI;

/// <summary>
/// The engine's user interface: the canvases that are up, their layout on the window, the list the renderer
/// draws, and the routing of pointer and shortcut input to buttons and sliders.
/// <para>
/// Input runs once a frame right after the input state is read, before physics and the per-frame steps, on the
/// layout the player saw last. The pointer goes to the topmost control under it: the canvas with the highest
/// sort order first, then whatever is drawn later (children over parents, later siblings over earlier ones).
/// Controls are buttons and sliders, pressable or not, and images that block the pointer; a hit on a child
/// goes to the nearest button or slider above it. A button clicks when the pointer goes down on it and comes
/// up over it again. Whenever the pointer lands on a control (or drags one), <see cref="InputState.PointerConsumed"/>
/// is set so the game does not take the same click. A shortcut key clicks the topmost shown, pressable button
/// that has it; one press clicks one button.
/// </para>
/// <para>
/// Keyboard and gamepad focus (<see cref="FocusedButton"/>): one live, pressable button of the topmost screen
/// holds it. The topmost screen is what is drawn from the topmost pointer-blocking image that covers the middle
/// of the window (a popup or a full cover) upwards, or every canvas when none does. Arrows, Tab / Shift+Tab and
/// the D-pad move it (in reading order, or the screen's <see cref="FocusOrder"/>; held, they repeat); the pointer moving onto a
/// button moves it there. A screen opens with the focus on its <see cref="Button.OpensFocus"/> control, or on
/// nothing. Enter, Space and gamepad A press the focused button (nothing when none is), never a shortcut;
/// Esc, gamepad B and Back press the screen's <see cref="Button.IsBackControl"/> unless a shortcut of a control on
/// that screen takes them (a shortcut of a control beneath a popup does not).
/// Every other shortcut (the shape keys, the menu key) acts as before, whatever has the focus. On the frame a
/// screen comes up (a popup, a cover, or back from one) no key acts on it: the player has not seen it yet.
/// </para>
/// <para>Only objects active in the hierarchy, and only enabled components, are laid out, drawn and given input.</para>
/// </summary>
[Shared]
public sealed class UiSystem : EngineSystem
{
    protected internal override bool TakeInput(Engine engine, InputState input)
    {
        RouteInput();
        return false;
    }

    private enum WalkMode { Draw, Route }

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Button> _buttons = new();
    // Grows to the busiest screen once, then keeps its size. Not sized ahead: a host is made for every scene
    // build in the benches and tests, and a big array kept alive by each tips the collector into full collections.
    private readonly List<UiDrawItem> _drawItems = new();
    private readonly Button?[] _bestForKey = new Button?[(int)Key.Count];
    private readonly int[] _bestRank = new int[(int)Key.Count];
    private readonly int[] _touchedKeys = new int[(int)Key.Count];
    private int _touchedCount;
    private bool _orderDirty;
    private long _sequence;
    private long _pass;
    private WalkMode _mode;
    private int _rank;

    /// <summary>What catches the pointer, in draw order, from the last routing walk: a shortcut of a button that
    /// one of these covers (drawn later, over the button's centre) does not fire.</summary>
    private readonly List<(int Rank, ScreenRect Rect, SceneObject Object)> _blockers = new(64);
    private int _canvasOrder;
    private Vector2 _point;
    private SceneObject? _hitObject;
    private Component? _hitComponent;
    private Button? _hovered;
    private Button? _pressedButton;
    private Slider? _pressedSlider;
    private Vector2 _screenSize = new(1280f, 720f);

    // Focus: the buttons met by the last routing walk, in draw order, and the popup over them.
    private readonly List<Button> _laidOut = new(64);
    private readonly UiFocus _focus = new();
    private int _popupRank;
    private SceneObject? _popup;
    private Vector2 _lastPointer = new(float.NaN);
    private Button? _focusPress;

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>The window's drawable size in pixels. The host sets it every frame; headless it stays 1280×720.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => _screenSize = new Vector2(MathF.Max(1f, float.IsFinite(value.X) ? value.X : 1f), MathF.Max(1f, float.IsFinite(value.Y) ? value.Y : 1f));
    }

    /// <summary>Window pixels along the bottom covered by something drawn over the interface (a banner ad);
    /// canvases that <see cref="Canvas.KeepsClearOfBanners"/> are laid out above them. At most half the window.</summary>
    public float BottomInset
    {
        get => _bottomInset;
        set => _bottomInset = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    private float _bottomInset;

    /// <summary>The canvases that are up, in draw order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The button under the pointer at the last input pass, if any.</summary>
    public Button? HoveredButton => _hovered;

    /// <summary>The button with the keyboard and gamepad focus after the last input pass, if any.</summary>
    public Button? FocusedButton => _focus.Focused;

    /// <summary>The buttons the focus visits on the topmost screen, in order, as of the last input pass.</summary>
    public IReadOnlyList<Button> FocusOrder => _focus.Order;

    /// <summary>Where to draw the focus ring: the focused button's window rectangle and its canvas scale.</summary>
    public bool TryGetFocusRing(out ScreenRect rect, out float scale)
    {
        if (_focus.Focused is { IsRunning: true } b)
        {
            rect = b.LastScreenRect;
            scale = b.LastScale;
            return true;
        }
        rect = default;
        scale = 1f;
        return false;
    }

    /// <summary>
    /// Lays out every canvas for <see cref="ScreenSize"/> and lists what to draw, back to front. The list is
    /// reused: read it before the next call.
    /// </summary>
    public IReadOnlyList<UiDrawItem> CollectDrawItems()
    {
        _drawItems.Clear();
        Walk(WalkMode.Draw);
        return _drawItems;
    }

    /// <summary>The window rectangle of <paramref name="obj"/>, laid out on its nearest canvas; false off any canvas.</summary>
    public bool TryGetScreenRect(SceneObject obj, out ScreenRect rect)
    {
        if (TryGetSpace(obj, out var space))
        {
            rect = space.Screen;
            return true;
        }
        rect = default;
        return false;
    }

    /// <summary>The button or slider that would take a press at <paramref name="point"/> (window pixels), if any.</summary>
    public Component? ControlAt(Vector2 point)
    {
        _point = point;
        Walk(WalkMode.Route);
        return ResolveControl();
    }

    // ---- registration ----

    internal void AddCanvas(Canvas canvas)
    {
        if (canvas.IsRegistered) return;
        canvas.IsRegistered = true;
        canvas.RegistrationSequence = _sequence++;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        if (!canvas.IsRegistered) return;
        canvas.IsRegistered = false;
        _canvases.Remove(canvas);
    }

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    internal void AddButton(Button button)
    {
        if (!_buttons.Contains(button)) _buttons.Add(button);
    }

    internal void RemoveButton(Button button)
    {
        _buttons.Remove(button);
        _focus.Forget(button);
        if (_hovered == button) _hovered = null;
        if (_pressedButton == button) _pressedButton = null;
    }

    // ---- input ----

    /// <summary>Routes this frame's pointer and shortcut input. The engine calls it right after reading input.</summary>
    internal void RouteInput()
    {
        var input = _engine.Input;
        // Under an ad or the consent dialog the pointer is over them: nothing here is hovered.
        _point = input.Covered ? new Vector2(float.NaN) : input.PointerPosition;
        Walk(WalkMode.Route);
        var control = ResolveControl();
        var previousPressed = _pressedButton;
        Button? clicked = null;

        if (_pressedSlider is { } dragged && !dragged.IsRunning) _pressedSlider = null;
        if (input.PointerPressed)
        {
            if (_hitObject is not null) input.PointerConsumed = true;
            _pressedButton = control is Button { Pressable: true } b ? b : null;
            _pressedSlider = control is Slider { Interactable: true } s ? s : null;
            _pressedSlider?.DragTo(_point, _pressedSlider.LastScreenRect);
        }
        else if (input.PointerHeld)
        {
            if (_pressedSlider is { } s)
            {
                // A slider that is no longer laid out (hidden) loses the drag.
                if (s.RectStamp == _pass && s.Interactable) s.DragTo(_point, s.LastScreenRect);
                else _pressedSlider = null;
            }
            if (_pressedButton is not null || _pressedSlider is not null) input.PointerConsumed = true;
        }
        else if (input.PointerReleased)
        {
            if (_hitObject is not null || _pressedButton is not null || _pressedSlider is not null) input.PointerConsumed = true;
            if (_pressedButton is not null && ReferenceEquals(control, _pressedButton)) clicked = _pressedButton;
            _pressedButton = null;
            _pressedSlider = null;
        }
        else
        {
            _pressedButton = null;
            _pressedSlider = null;
        }

        UpdateLooks(control as Button, previousPressed);
        FindShortcutClicks();
        UpdateFocus(input);
        if (_focusPress is { } focused)
        {
            _focusPress = null;
            Press(focused);
        }
        for (int i = 0; i < _touchedCount; i++)
        {
            int k = _touchedKeys[i];
            var b = _bestForKey[k];
            _bestForKey[k] = null;
            if (b is not null) Press(b);
        }
        _touchedCount = 0;
        if (clicked is not null) Press(clicked);
    }

    private void UpdateFocus(InputState input)
    {
        bool justUp = _focus.Begin(_popup);
        for (int i = 0; i < _laidOut.Count; i++)
        {
            var b = _laidOut[i];
            if (b.RankStamp != _pass || b.DrawRank <= _popupRank) continue;
            if (!b.Pressable || !b.Focusable || !b.IsRunning || IsCovered(b, b.DrawRank)) continue;
            _focus.AddCandidate(b);
        }
        _focus.End(FindFocusOrder());

        bool pointerMoved = input.PointerPosition != _lastPointer && !input.Covered;
        _lastPointer = input.PointerPosition;

        if (justUp)
        {
            // The screen came up after these keys went down (the player had not seen it yet): they act on
            // nothing here, neither as shortcuts nor on the focus.
            DropShortcutPresses();
            return;
        }

        if (pointerMoved && _hovered is { } h) _focus.PointAt(h);

        MoveFocus(input);

        // Enter, Space and A press what has the focus, and nothing when nothing has it; their shortcuts
        // elsewhere stay quiet either way.
        bool confirm = false;
        confirm |= TakeForFocus(input, Key.Enter);
        confirm |= TakeForFocus(input, Key.Space);
        confirm |= TakeForFocus(input, Key.GamepadSouth);
        if (confirm && _focus.Focused is { } focused) _focusPress = focused;

        // Esc, B and Back close the topmost screen through its back control; a shortcut of the popup's own
        // controls comes first, one of a control beneath the popup does not.
        if (_focus.BackControl() is { } back)
        {
            bool backPressed = false;
            backPressed |= TakeForBack(input, Key.Escape);
            backPressed |= TakeForBack(input, Key.GamepadEast);
            backPressed |= TakeForBack(input, Key.GamepadBack);
            if (backPressed) _focusPress ??= back;
        }
    }

    private void DropShortcutPresses()
    {
        for (int i = 0; i < _touchedCount; i++) _bestForKey[_touchedKeys[i]] = null;
        _touchedCount = 0;
    }

    private bool TakeForBack(InputState input, Key key)
    {
        if (!input.IsPressed(key)) return false;
        var taker = _bestForKey[(int)key];
        if (taker is not null && (taker.RankStamp != _pass || taker.DrawRank > _popupRank)) return false;
        _bestForKey[(int)key] = null;
        return true;
    }

    /// <summary>The keys that move the focus, and which way (Tab goes back with Shift held).</summary>
    private static readonly (Key Key, int Step)[] MoveKeys =
    {
        (Key.Tab, 1), (Key.Down, 1), (Key.Right, 1), (Key.GamepadDown, 1), (Key.GamepadRight, 1),
        (Key.Up, -1), (Key.Left, -1), (Key.GamepadUp, -1), (Key.GamepadLeft, -1),
    };

    /// <summary>A move key held this long starts repeating, once per <see cref="RepeatEverySeconds"/> (real time).</summary>
    private const float RepeatAfterSeconds = 0.45f, RepeatEverySeconds = 0.12f;

    private Key _repeatKey;
    private float _repeatIn;

    private void MoveFocus(InputState input)
    {
        bool shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        for (int i = 0; i < MoveKeys.Length; i++)
        {
            var (key, step) = MoveKeys[i];
            if (!Free(input, key)) continue;
            _focus.Move(key == Key.Tab && shift ? -step : step);
            _repeatKey = key;
            _repeatIn = RepeatAfterSeconds;
            return;
        }
        if (_repeatKey == Key.None) return;
        if (!input.IsHeld(_repeatKey))
        {
            _repeatKey = Key.None;
            return;
        }
        _repeatIn -= _engine.Time.UnscaledFrameTime;
        if (_repeatIn > 0f) return;
        _repeatIn += RepeatEverySeconds;
        if (_repeatIn <= 0f) _repeatIn = RepeatEverySeconds; // a long stall repeats once, not in a burst
        for (int i = 0; i < MoveKeys.Length; i++)
            if (MoveKeys[i].Key == _repeatKey) _focus.Move(_repeatKey == Key.Tab && shift ? -MoveKeys[i].Step : MoveKeys[i].Step);
    }

    /// <summary>The key went down this frame and no shortcut took it.</summary>
    private bool Free(InputState input, Key key) => input.IsPressed(key) && _bestForKey[(int)key] is null;

    private bool TakeForFocus(InputState input, Key key)
    {
        if (!input.IsPressed(key)) return false;
        _bestForKey[(int)key] = null;
        return true;
    }

    private FocusOrder? FindFocusOrder()
    {
        if (_popup is not null)
        {
            for (var a = _popup.Anchor; a is not null; a = a.Parent)
                if (a.Object.Get<FocusOrder>() is { Enabled: true } order) return order;
            return null;
        }
        for (int i = _canvases.Count - 1; i >= 0; i--)
            if (_canvases[i].Object.Get<FocusOrder>() is { Enabled: true } order) return order;
        return null;
    }

    private void UpdateLooks(Button? hovered, Button? previousPressed)
    {
        var previousHovered = _hovered;
        _hovered = hovered;
        if (previousHovered is not null && previousHovered != hovered && previousHovered != _pressedButton)
            previousHovered.SetPointerState(false, false);
        if (previousPressed is not null && previousPressed != _pressedButton && previousPressed != hovered)
            previousPressed.SetPointerState(false, false);
        hovered?.SetPointerState(true, hovered == _pressedButton);
        if (_pressedButton is not null && _pressedButton != hovered) _pressedButton.SetPointerState(false, true);
    }

    private void FindShortcutClicks()
    {
        _touchedCount = 0;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (!b.Pressable || !b.IsRunning) continue;
            Consider(b, b.Shortcut);
            if (b.AltShortcut != b.Shortcut) Consider(b, b.AltShortcut);
        }
    }

    private void Consider(Button b, Key key)
    {
        if (key == Key.None || !_engine.Input.IsPressed(key)) return;
        int k = (int)key;
        // Buttons off every canvas rank below those on one; among equals the one that came up last wins.
        int rank = b.RankStamp == _pass ? b.DrawRank : -1;
        if (rank >= 0 && IsCovered(b, rank)) return; // a popup over the button takes its keys too
        if (_bestForKey[k] is null) _touchedKeys[_touchedCount++] = k;
        else if (rank < _bestRank[k]) return;
        _bestForKey[k] = b;
        _bestRank[k] = rank;
    }

    private bool IsCovered(Button b, int rank)
    {
        var centre = b.LastScreenRect.Center;
        for (int i = 0; i < _blockers.Count; i++)
        {
            var (r, rect, obj) = _blockers[i];
            if (r <= rank || !rect.Contains(centre)) continue;
            if (!IsWithin(obj, b.Object)) return true;
        }
        return false;
    }

    /// <summary>True when <paramref name="obj"/> is <paramref name="root"/> or one of its descendants.</summary>
    private static bool IsWithin(SceneObject obj, SceneObject root)
    {
        for (var a = obj.Anchor; a is not null; a = a.Parent)
            if (a.Object == root) return true;
        return false;
    }

    private void Press(Button b)
    {
        if (b.ClickStamp == _pass) return;
        b.ClickStamp = _pass;
        try
        {
            if (b.Click()) b.RoutedClicks++;
        }
        catch (Exception e) { _engine.Log.Error($"The click handler of button '{b.Object?.Name}' failed: {e}"); }
    }

    private Component? ResolveControl()
    {
        if (_hitComponent is Button or Slider) return _hitComponent;
        // A blocking image: the click belongs to the nearest button or slider on its object or above it, if any.
        for (var a = _hitObject?.Anchor; a is not null; a = a.Parent)
        {
            var comps = a.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Button or Slider && c.Enabled && !c.IsDestroyed) return c;
            }
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas { IsDestroyed: false }) return null;
        }
        return null;
    }

    // ---- layout walk ----

    private void Walk(WalkMode mode)
    {
        _mode = mode;
        _pass++;
        _rank = 0;
        if (mode == WalkMode.Route)
        {
            _blockers.Clear();
            _laidOut.Clear();
            _popupRank = -1;
            _popup = null;
        }
        _hitObject = null;
        _hitComponent = null;
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            _canvasOrder = canvas.SortOrder;
            Visit(canvas.Object, CanvasSpace(canvas), root: true);
        }
    }

    private void Visit(SceneObject obj, in UiSpace parent, bool root)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        UiSpace space;
        if (root) space = parent;
        else
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas { IsDestroyed: false }) return; // drawn by its own canvas
            space = Apply(obj, parent);
        }

        var screen = space.Screen;
        bool inside = _mode == WalkMode.Route && screen.Contains(_point);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Image image:
                    if (_mode == WalkMode.Draw)
                        _drawItems.Add(new UiDrawItem(UiDrawKind.Image, image, screen, image.DrawColor, space.Sy, _canvasOrder));
                    else if (image.BlocksPointer)
                    {
                        // A blocking image over the middle of the window is a popup or a cover: the topmost
                        // one bounds the screen the focus moves on.
                        if (screen.Contains(_screenSize * 0.5f))
                        {
                            _popupRank = _rank;
                            _popup = obj;
                        }
                        _blockers.Add((_rank++, screen, obj));
                        if (inside) Hit(obj, image);
                    }
                    break;
                case TextLabel label:
                    if (_mode == WalkMode.Draw)
                        _drawItems.Add(new UiDrawItem(UiDrawKind.Text, label, screen, label.Color, space.Sy, _canvasOrder));
                    break;
                case Button button when _mode == WalkMode.Route:
                    button.RankStamp = _pass;
                    button.DrawRank = _rank++;
                    button.LastScreenRect = screen;
                    button.LastScale = space.Sy;
                    _laidOut.Add(button);
                    _blockers.Add((button.DrawRank, screen, obj));
                    if (inside) Hit(obj, button);
                    break;
                case Slider slider when _mode == WalkMode.Route:
                    slider.RectStamp = _pass;
                    slider.LastScreenRect = screen;
                    if (inside) Hit(obj, slider);
                    break;
            }
        }

        var children = obj.Anchor.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].Object, space, root: false);
    }

    private void Hit(SceneObject obj, Component c)
    {
        // Later in the walk is drawn later, so on top.
        _hitObject = obj;
        _hitComponent = c;
    }

    private static UiSpace Apply(SceneObject obj, in UiSpace parent)
    {
        UiRect? rect = null;
        Button? button = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (rect is null && c is UiRect r) rect = r;
            else if (button is null && c is Button b && b.Enabled) button = b;
        }
        var layout = rect is null ? parent.Layout : rect.Layout(parent.Layout);
        var pivot = rect is null ? layout.Center : layout.Min + rect.Pivot * layout.Size;

        var anchor = obj.Anchor;
        var scale = anchor.LocalScale;
        float kx = MathF.Abs(scale.X), ky = MathF.Abs(scale.Y);
        var q = anchor.LocalRotation;
        if (!q.IsIdentity)
        {
            // A card turned about its upright axis shows narrower: draw the turned rectangle's outline on screen.
            var ax = Vector3.Transform(Vector3.UnitX, q);
            var ay = Vector3.Transform(Vector3.UnitY, q);
            kx *= MathF.Sqrt(ax.X * ax.X + ax.Y * ax.Y);
            ky *= MathF.Sqrt(ay.X * ay.X + ay.Y * ay.Y);
        }
        if (button is not null)
        {
            float k = button.LookScale;
            kx *= k;
            ky *= k;
        }
        return parent.Child(layout, pivot, kx, ky);
    }

    private UiSpace CanvasSpace(Canvas canvas)
    {
        var size = _screenSize;
        if (canvas.KeepsClearOfBanners) size.Y -= MathF.Min(_bottomInset, size.Y * 0.5f);
        float s = canvas.ScaleFor(size);
        return new UiSpace(new ScreenRect(0f, 0f, size.X / s, size.Y / s), s, s, 0f, 0f);
    }

    private bool TryGetSpace(SceneObject obj, out UiSpace space)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas { IsDestroyed: false } canvas)
            {
                space = CanvasSpace(canvas);
                return true;
            }
        }
        var parent = obj.Anchor.Parent;
        if (parent is null || !TryGetSpace(parent.Object, out var parentSpace))
        {
            space = default;
            return false;
        }
        space = Apply(obj, parentSpace);
        return true;
    }

    private void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Insertion sort: stable, allocation-free, and there are only a handful of canvases.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationSequence < b.RegistrationSequence);
}
