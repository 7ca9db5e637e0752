namespace MilkshakeRally.Platform.Storage;

/// <summary>
/// The file operations the store's load and save are made of. Tests put a wrapper in between to fail
/// a write or to stop a save half way, as a full disk or a power cut would.
/// </summary>
internal interface IStoreFiles
{
    bool Exists(string path);

    byte[] ReadAll(string path);

    /// <summary>Creates or truncates <paramref name="path"/>, writes <paramref name="data"/> and flushes it to the disk.</summary>
    void WriteDurably(string path, byte[] data);

    /// <summary>Copies a file, replacing <paramref name="to"/> if it exists.</summary>
    void Copy(string from, string to);

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step.</summary>
    void Replace(string from, string to);

    /// <summary>Renames a file to a name that must not exist yet: never overwrites anything.</summary>
    void MoveAside(string from, string to);
}
