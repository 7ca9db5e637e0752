namespace MilkshakeRally.Game.Options;

/// <summary>What a key or gamepad button can be bound to. The focus keys (arrows, Tab, Enter, Space, Esc) are no action: they stay fixed.</summary>
public enum GameAction
{
    Shape1,
    Shape2,
    Shape3,
    Pause,
    Back,
    Screenshot,
    Fullscreen,
    DebugLines,
}
