using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.UI;

/// <summary>
/// The order in which the keyboard and gamepad focus visits a screen's buttons, put on the screen's root
/// object (a popup's object, or a canvas). Listed buttons that are live come first, in this order; the
/// screen's other live buttons follow in reading order. The first live one listed is where the focus
/// starts, unless a button answers Enter, Space or gamepad A.
/// </summary>
public sealed class FocusOrder : Component
{
    public Button[] Order { get; set; } = [];
}
