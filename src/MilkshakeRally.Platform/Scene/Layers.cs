namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// The named layers of the game world (indices 0–31). Layer 0 is "Default"; the others
/// name the track surfaces the racers read with their probes.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++) names[i] = "";
        names[0] = "Default";
        names[1] = "Road";
        names[2] = "Ramp";
        names[3] = "Stairs";
        names[4] = "Blocker";
        names[5] = "Stone";
        names[6] = "Bridge";
        names[7] = "Sea";
        names[8] = "Sand";
        names[9] = "Ice";
        names[10] = "railway";
        names[11] = "Racer";
        names[12] = "Scenery";
        return names;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range index.</summary>
    public static string NameOf(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>The index of a named layer (exact, case-sensitive), or -1.</summary>
    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
