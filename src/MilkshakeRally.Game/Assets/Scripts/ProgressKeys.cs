using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Game;

/// <summary>The keys under which progress is kept in the key-value store, and the first-run defaults.</summary>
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

    /// <summary>
    /// Writes the first-run defaults once: when "FirstTime" reads 0, in this order, then saves.
    /// "LevelNo" and "UnlockedParts" are left absent; they read 0 until first written.
    /// </summary>
    /// <returns>True when the defaults were written now.</returns>
    public static bool WriteFirstRunDefaults(KeyValueStore store)
    {
        if (store.ReadInt(FirstTime, 0) != 0) return false;
        store.WriteInt(Milkshake, 0);
        store.WriteInt(Sounds, 1);
        store.WriteInt(Music, 1);
        store.WriteInt(UnlockedShapesCount, 2);
        store.WriteInt(TotalUnlockParts, 2);
        store.WriteInt(FirstTime, 1);
        store.WriteInt(RateUsShown, 0);
        store.Save();
        return true;
    }

    /// <summary>The sound and music switches: 1 when the stored value is 0, else 0.</summary>
    public static int Toggled(int stored) => stored == 0 ? 1 : 0;
}
