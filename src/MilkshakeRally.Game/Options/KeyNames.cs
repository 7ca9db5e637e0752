/*
 * Labels keys for the screen from a table indexed by key value and built once, when the type is
 * initialised.
 */
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Options;

/// <summary>Short names of keys and pad buttons for the screen (pad buttons as on an Xbox pad).</summary>
public static class KeyNames
{
    private static readonly string[] Names = Build();

    /// <summary>
    /// The cast to uint turns a negative value into a huge one, so one comparison guards both ends:
    /// -1 gives "?".
    /// </summary>
    public static string Of(Key key) => (uint)key < (uint)Names.Length ? Names[(int)key] : "?";

    private static string[] Build()
    {
        var names = new string[(int)Key.Count];
        // Enum names go in first, for the lines below to overwrite; Count is skipped because its
        // index is one past the end.
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.Count) names[(int)key] = key.ToString();
        names[(int)Key.None] = "—";
        names[(int)Key.Escape] = "Esc";
        // Relies on D0 to D9 being consecutive: i = 7 puts "7" at D0 + 7.
        for (int i = 0; i <= 9; i++) names[(int)Key.D0 + i] = i.ToString();
        names[(int)Key.GamepadSouth] = "Pad A";
        names[(int)Key.GamepadEast] = "Pad B";
        names[(int)Key.GamepadWest] = "Pad X";
        names[(int)Key.GamepadNorth] = "Pad Y";
        names[(int)Key.GamepadStart] = "Pad Start";
        names[(int)Key.GamepadBack] = "Pad Back";
        names[(int)Key.GamepadUp] = "Pad Up";
        names[(int)Key.GamepadDown] = "Pad Down";
        names[(int)Key.GamepadLeft] = "Pad Left";
        names[(int)Key.GamepadRight] = "Pad Right";
        names[(int)Key.GamepadLeftShoulder] = "Pad LB";
        names[(int)Key.GamepadRightShoulder] = "Pad RB";
        return names;
    }
}
