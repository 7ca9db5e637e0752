using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.UI;

/// <summary>A control that calls its click handler when pressed, if pressable.</summary>
public sealed class Button : Component
{
    public bool Pressable { get; set; } = true;

    public Action? Clicked { get; set; }

    /// <summary>Clicks the button as a pointer would. Returns false when it cannot be pressed now.</summary>
    public bool Click()
    {
        if (!Pressable || !IsRunning) return false;
        Clicked?.Invoke();
        return true;
    }
}
