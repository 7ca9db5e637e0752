namespace MilkshakeRally.Platform.Storage;

/// <summary>
/// The file operations the store's lock, load and save are made of. Tests put a wrapper in between to fail
/// a write, a read, a move or the lock, as a full disk or a read-only folder would, or to stop a save half
/// way as a power cut would.
/// </summary>
internal interface IStoreFiles
{
    /// <summary>Creates <paramref name="folder"/> and its parents if missing.</summary>
    void CreateFolder(string folder);

    /// <summary>
    /// Opens <paramref name="path"/> with an exclusive share: created and opened for writing when
    /// <paramref name="writable"/>, else an existing file opened for reading. Disposing releases it.
    /// </summary>
    IDisposable OpenLock(string path, bool writable);

    bool Exists(string path);

    /// <summary>
    /// What stands under <paramref name="path"/> when it is not a plain file ("a folder", "a FIFO", "a link" …),
    /// or null when nothing or a regular file is there.
    /// </summary>
    string? InTheWay(string path);

    /// <summary>Reads a regular file of at most <see cref="RegularFileReader.DefaultMaxBytes"/>, never waiting on a special file.</summary>
    FileReadOutcome Read(string path, out byte[] data, out string problem);

    /// <summary>Creates or truncates <paramref name="path"/>, writes <paramref name="data"/> and flushes it to the disk.</summary>
    void WriteDurably(string path, byte[] data);

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step, and makes the rename durable.</summary>
    void Replace(string from, string to);

    /// <summary>Renames a file (or whatever is there) to a name that must not exist yet: never overwrites anything.</summary>
    void MoveAside(string from, string to);

    /// <summary>Removes a file if it is there.</summary>
    void Delete(string path);
}
