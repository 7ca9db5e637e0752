namespace MilkshakeRally.Game.Options;

/// <summary>The names of the actions as the controls page shows them.</summary>
public static class ActionNames
{
    private static readonly string[] Names =
    {
        "Shape slot 1", "Shape slot 2", "Shape slot 3", "Pause", "Back", "Screenshot", "Fullscreen", "Debug lines",
    };

    public static string Of(GameAction action) => Names[(int)action];
}
