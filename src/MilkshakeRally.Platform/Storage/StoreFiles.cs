using MilkshakeRally.Platform.Services;
namespace MilkshakeRally.Platform.Storage;

/// <summary>The real file system.</summary>
internal sealed class StoreFiles : IStoreFiles
{
    public static readonly StoreFiles Instance = new(UnixFiles.SyncFolder);

    private readonly Func<string, bool> _syncFolder;

    /// <param name="syncFolder">Flushes a folder's entries to the disk (tests watch it); false where that cannot be done.</param>
    internal StoreFiles(Func<string, bool> syncFolder) => _syncFolder = syncFolder;

    public void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    // FileShare.None is an exclusive lock on every platform .NET runs on (flock on Unix), and it is per
    // open file, so a second open in this same process is refused as well.
    public IDisposable OpenLock(string path, bool writable) => writable
        ? new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)
        : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);

    // True for anything under the name, a dangling link included: a name that is taken is never reused.
    public bool Exists(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget != null;

    public string? InTheWay(string path)
    {
        if (UnixFiles.LookUp(path, out int type) != 0) return null;
        return type == UnixFiles.S_IFREG ? null : UnixFiles.TypeName(type);
    }

    public FileReadOutcome Read(string path, out byte[] data, out string problem) =>
        RegularFileReader.TryRead(path, RegularFileReader.DefaultMaxBytes, out data, out problem);

    public void WriteDurably(string path, byte[] data)
    {
        // The data goes down in one write: the stream needs no buffer of its own.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(data);
        // Without this a power cut after the rename can leave a zero-filled file behind the new name.
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string from, string to)
    {
        File.Move(from, to, overwrite: true);
        SyncFolderOf(to);
    }

    public void MoveAside(string from, string to)
    {
        // A folder under the file's name is moved as a whole; a link is moved, not what it points to.
        if (Directory.Exists(from) && new DirectoryInfo(from).LinkTarget is null) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
        SyncFolderOf(to);
    }

    // A rename lives in the folder's own entries: until they reach the disk a power cut can undo it (the
    // old file comes back). Where a folder cannot be flushed (Windows) the rename is as durable as it gets.
    private void SyncFolderOf(string path)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) _syncFolder(folder);
    }

    public void Delete(string path) => File.Delete(path);
}
