namespace MilkshakeRally.Game.Flow;

/// <summary>
/// One screen's controls, by object name, in reading order (top to bottom, left to right).
/// <see cref="Live"/> are the controls that may take a press while the screen is the topmost one (some only
/// part of the time, such as a control revealed after a delay); <see cref="ShownOnly"/> are controls that may be
/// seen there but never take a press. No other control is live or shown on that screen. <see cref="OpensOn"/>
/// is where the keyboard and gamepad focus rests when the screen comes up: its safe choice, or nothing.
/// </summary>
public sealed record ScreenControls(GameScreen Screen, string[] Live, string[] ShownOnly)
{
    public ScreenControls(GameScreen screen, params string[] live) : this(screen, live, Array.Empty<string>()) { }

    /// <summary>The controls the screen opens with the focus on, whichever of them is live (they take turns,
    /// such as continue and claim); none at all: the screen opens with nothing focused, and Enter, Space and
    /// gamepad A do nothing there until the player moves the focus. A control shown only after a delay takes
    /// the focus when it appears, unless the player has moved it.</summary>
    public string[] OpensOn { get; init; } = Array.Empty<string>();

    /// <summary>Whether <paramref name="controlName"/> may be seen on this screen, live or not.</summary>
    public bool MayShow(string controlName) => Array.IndexOf(Live, controlName) >= 0 || Array.IndexOf(ShownOnly, controlName) >= 0;

    /// <summary>Whether <paramref name="controlName"/> may take a press on this screen.</summary>
    public bool MayTakePress(string controlName) => Array.IndexOf(Live, controlName) >= 0;
}
