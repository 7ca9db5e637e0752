namespace MilkshakeRally.Platform.UI;

/// <summary>The look a button shows.</summary>
public enum ButtonState
{
    Normal,
    /// <summary>The pointer is over it.</summary>
    Hover,
    /// <summary>The pointer went down on it and is still over it.</summary>
    Pressed,
    /// <summary>Not pressable.</summary>
    Disabled,
}
