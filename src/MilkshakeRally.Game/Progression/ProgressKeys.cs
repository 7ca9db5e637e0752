namespace MilkshakeRally.Game.Progression;

/// <summary>The texts of the keys under which progress is kept in the key-value store; only <see cref="Progress"/> uses them.</summary>
public static class ProgressKeys
{
    public const string FirstTime = "FirstTime";
    public const string Milkshake = "Milkshake";
    public const string Sounds = "Sounds";
    public const string Music = "Music";
    public const string LevelNo = "LevelNo";
    public const string UnlockedShapesCount = "UnlockedShapesCount";
    public const string TotalUnlockParts = "TotalUnlockParts";
    public const string UnlockedParts = "UnlockedParts";
    public const string RateUsShown = "RateUsShown";
    public const string Sessions = "Sessions";
    public const string InterstitialAdCount = "InterstitialAdCount";
    public const string RewardedAdCount = "RewardedAdCount";
    public const string IADWatched = "iADWatched";

    private static readonly string[] ShapeLevelKeys = BuildShapeLevelKeys();

    private static string[] BuildShapeLevelKeys()
    {
        var names = Enum.GetNames<Shape>();
        var keys = new string[names.Length];
        for (int i = 0; i < names.Length; i++) keys[(int)Enum.Parse<Shape>(names[i])] = "Shape" + names[i];
        return keys;
    }

    /// <summary>The key of a shape's upgrade level: "Shape" followed directly by the shape's name.</summary>
    public static string ShapeLevel(Shape shape) => ShapeLevelKeys[(int)shape];

    /// <summary>The sound and music switches: 1 when the stored value is 0, else 0.</summary>
    public static int Toggled(int stored) => stored == 0 ? 1 : 0;
}
