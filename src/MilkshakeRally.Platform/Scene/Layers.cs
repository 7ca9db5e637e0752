namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// The layers of the world: indices 0–31, each with a name the game gives it. Layer 0 is "Default"; every
/// other name is registered by the game that uses it. Hot code compares indices or masks; the names are
/// for scene building and for reading logs.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;

    private static readonly string[] Names = CreateNames();
    private static readonly Lock Gate = new();

    private static string[] CreateNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        return names;
    }

    /// <summary>
    /// Names layer <paramref name="layer"/>. Naming a layer again with the same name is harmless; a second name for
    /// the same layer, or the same name on another layer, is a mistake and throws.
    /// </summary>
    public static void Register(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), "A layer is 0–31.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            if (Names[layer] == name) return;
            if (Names[layer].Length > 0)
                throw new InvalidOperationException($"Layer {layer} is already named \"{Names[layer]}\", not \"{name}\".");
            int other = IndexOf(name);
            if (other >= 0) throw new InvalidOperationException($"\"{name}\" already names layer {other}.");
            Names[layer] = name;
        }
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
