using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.UI;

/// <summary>
/// A control that calls its click handler when pressed, if pressable. The pointer clicks it when it goes
/// down and comes back up over the same button; <see cref="Shortcut"/> and <see cref="AltShortcut"/> click it
/// from the keyboard or a gamepad. Its look (tint of <see cref="TargetImage"/> and a scale of its subtree)
/// follows <see cref="State"/>.
/// </summary>
public sealed class Button : Component
{
    private bool _pressable = true;
    private Image? _lookTarget;

    /// <summary>Only a pressable button clicks; one that is not still catches the pointer, and shows the disabled look.</summary>
    public bool Pressable
    {
        get => _pressable;
        set
        {
            if (_pressable == value) return;
            _pressable = value;
            ApplyLook();
        }
    }

    public Action? Clicked { get; set; }

    /// <summary>A key or gamepad button that clicks this button while it is pressable and shown.</summary>
    public Key Shortcut { get; set; } = Key.None;

    /// <summary>A second key that does the same as <see cref="Shortcut"/>.</summary>
    public Key AltShortcut { get; set; } = Key.None;

    /// <summary>The keyboard and gamepad focus can rest on this button (true by default). Buttons that only
    /// take keys away from what lies under them turn it off.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The focus comes here only when the player moves it here (keys, pad or pointer), never as a
    /// screen's opening focus, even where <see cref="OpensFocus"/> is set: settings switches, which a confirm
    /// press mashed at the wrong moment would flip.</summary>
    public bool FocusOnRequest { get; set; }

    /// <summary>A screen may open with the focus here: its safe choice (go on, decline, close). A screen with no
    /// such button live opens with nothing focused, and Enter, Space and gamepad A do nothing there until the
    /// player moves the focus. Off by default: a control that starts an ad, opens a page, spends or gives
    /// consent must never be one stray key away.</summary>
    public bool OpensFocus { get; set; }

    /// <summary>The back or close control of its screen: Esc and gamepad B (or Back) press it when no
    /// shortcut takes the key.</summary>
    public bool IsBackControl { get; set; }

    /// <summary>The keyboard and gamepad focus is on this button.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>The image tinted by the look; null means the first image on the button's own object.</summary>
    public Image? TargetImage { get; set; }

    public Color4 NormalTint { get; set; } = Color4.White;
    public Color4 HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color4 PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color4 DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.55f);

    /// <summary>Scale of the button's subtree, about its pivot, while hovered.</summary>
    public float HoverScale { get; set; } = 1f;

    /// <summary>Scale of the button's subtree while pressed.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>The look shown now.</summary>
    public ButtonState State =>
        !_pressable ? ButtonState.Disabled
        : IsHeld && IsHovered ? ButtonState.Pressed
        : IsHovered ? ButtonState.Hover
        : ButtonState.Normal;

    /// <summary>The scale the look adds to the button's subtree now.</summary>
    public float LookScale => State switch
    {
        ButtonState.Pressed => PressedScale,
        ButtonState.Hover => HoverScale,
        _ => 1f,
    };

    /// <summary>The tint the look multiplies into <see cref="TargetImage"/> now.</summary>
    public Color4 LookTint => State switch
    {
        ButtonState.Pressed => PressedTint,
        ButtonState.Hover => HoverTint,
        ButtonState.Disabled => DisabledTint,
        _ => NormalTint,
    };

    /// <summary>Clicks the button as a pointer would. Returns false when it cannot be pressed now.</summary>
    public bool Click()
    {
        if (!Pressable || !IsRunning) return false;
        Clicked?.Invoke();
        return true;
    }

    internal bool IsHovered { get; private set; }
    internal bool IsHeld { get; private set; }

    // Where the last input pass met this button in draw order, so shortcuts go to the topmost one.
    internal long RankStamp { get; set; }
    internal int DrawRank { get; set; }
    internal ScreenRect LastScreenRect { get; set; }
    internal float LastScale { get; set; } = 1f;
    internal long ClickStamp { get; set; }

    /// <summary>How many clicks the input routing (pointer, shortcut, focus) gave this button and it took.</summary>
    public long RoutedClicks { get; internal set; }

    internal void SetPointerState(bool hovered, bool held)
    {
        if (IsHovered == hovered && IsHeld == held) return;
        IsHovered = hovered;
        IsHeld = held;
        ApplyLook();
    }

    private void ApplyLook()
    {
        var target = TargetImage ?? (_lookTarget ??= Object?.Get<Image>());
        if (target is not null) target.LookTint = IsRunning ? LookTint : Color4.White;
    }

    protected internal override void OnEnabled()
    {
        Engine.Ui.AddButton(this);
        ApplyLook();
    }

    protected internal override void OnDisabled()
    {
        Engine.Ui.RemoveButton(this);
        IsHovered = false;
        IsFocused = false;
        IsHeld = false;
        var target = TargetImage ?? _lookTarget;
        if (target is not null) target.LookTint = Color4.White;
    }

    protected internal override void OnCloned()
    {
        IsFocused = false;
        RoutedClicks = 0;
        IsHovered = false;
        IsHeld = false;
        RankStamp = 0;
        DrawRank = 0;
        ClickStamp = 0;
    }
}
