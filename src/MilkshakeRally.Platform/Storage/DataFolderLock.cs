namespace MilkshakeRally.Platform.Storage;

/// <summary>
/// Makes one running game the owner of a data folder: an exclusive lock on <c>.lock</c> in the folder,
/// held while this object lives. The operating system drops it if the process dies.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private FileStream? _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    /// <summary>The folder owned.</summary>
    public string Folder { get; }

    /// <summary>Takes the lock on <paramref name="folder"/> (created if missing).</summary>
    /// <exception cref="DataFolderInUseException">Another game, or another store of this process, holds it.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive lock on every platform .NET runs on (flock on Unix), and it is
            // per open file, so a second open in this same process is refused as well.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(folder, stream);
        }
        catch (IOException e) when (e.GetType() == typeof(IOException))
        {
            // Missing folders, bad names and denied access raise subclasses or other types; a plain
            // IOException here is the sharing violation.
            throw new DataFolderInUseException(folder, e);
        }
    }

    /// <summary>Releases the lock; the lock file stays (deleting it would race with a game taking it).</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
