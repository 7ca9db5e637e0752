namespace MilkshakeRally.Platform.Scene;

/// <summary>Keys and gamepad buttons the game can read. Gamepad buttons are named by the face they sit on.</summary>
public enum Key
{
    None = 0,
    Space, Enter, Escape, Backspace, Tab,
    Up, Down, Left, Right,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,

    /// <summary>Bottom face button (A on Xbox pads).</summary>
    GamepadSouth,
    /// <summary>Right face button (B).</summary>
    GamepadEast,
    /// <summary>Left face button (X).</summary>
    GamepadWest,
    /// <summary>Top face button (Y).</summary>
    GamepadNorth,
    GamepadStart,
    GamepadBack,
    /// <summary>D-pad up; the left stick pushed up reads the same.</summary>
    GamepadUp,
    GamepadDown,
    GamepadLeft,
    GamepadRight,
    /// <summary>Left shoulder button (LB).</summary>
    GamepadLeftShoulder,
    /// <summary>Right shoulder button (RB).</summary>
    GamepadRightShoulder,

    Count,
}
