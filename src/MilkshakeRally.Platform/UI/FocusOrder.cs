using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.UI;

/// <summary>
/// The order in which the keyboard and gamepad focus visits a screen's buttons, put on the screen's root
/// object (a popup's object, or a canvas). Listed buttons that are live come first, in this order; the
/// screen's other live buttons follow in reading order. Where the focus starts is up to the buttons
/// (<see cref="Button.OpensFocus"/>), not to this order.
/// </summary>
public sealed class FocusOrder : Component
{
    public Button[] Order { get; set; } = [];
}
