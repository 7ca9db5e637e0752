namespace MilkshakeRally.Platform.Storage;

/// <summary>
/// Makes one running game the owner of a data folder: an exclusive lock on <c>.lock</c> in the folder,
/// held while this object lives. The operating system drops it if the process dies. A folder that cannot
/// be written (read-only, full, denied) is still taken when it can be, but <see cref="Writable"/> is false.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private IDisposable? _handle;

    private DataFolderLock(string folder, IDisposable? handle, string? notWritableReason, string? cleared = null)
    {
        Folder = folder;
        _handle = handle;
        NotWritableReason = notWritableReason;
        Cleared = cleared;
    }

    /// <summary>What stood under the lock's name and was put right (a link replaced, a folder kept aside), for a warning; or null.</summary>
    public string? Cleared { get; }

    /// <summary>The folder owned.</summary>
    public string Folder { get; }

    /// <summary>False when nothing can be saved in the folder; <see cref="NotWritableReason"/> says why.</summary>
    public bool Writable => NotWritableReason is null;

    /// <summary>Why the folder cannot be written ("the folder is read-only", "the disk is full" …), or null.</summary>
    public string? NotWritableReason { get; }

    /// <summary>Takes the lock on <paramref name="folder"/> (created if missing).</summary>
    /// <exception cref="DataFolderInUseException">Another game, or another store of this process, holds it.</exception>
    public static DataFolderLock Acquire(string folder) => Acquire(folder, StoreFiles.Instance);

    internal static DataFolderLock Acquire(string folder, IStoreFiles files)
    {
        folder = Path.GetFullPath(folder);
        string path = Path.Combine(folder, FileName);
        try
        {
            files.CreateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(folder, null, StorageProblem.Describe(e));
        }

        string? cleared = ClearLockName(path, files);
        string reason;
        try
        {
            return new DataFolderLock(folder, files.OpenLock(path, writable: true), null, cleared);
        }
        catch (IOException e) when (StorageProblem.IsSharingViolation(e))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = StorageProblem.Describe(e);
        }

        // An unwritable folder can still be read: keep a second game off it when the lock file is there.
        try
        {
            return new DataFolderLock(folder, files.OpenLock(path, writable: false), reason, cleared);
        }
        catch (IOException e) when (StorageProblem.IsSharingViolation(e))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(folder, null, reason, cleared);
        }
    }

    /// <summary>
    /// The lock must be a plain file inside the folder. A link under its name (left by a tool, or dangling) is
    /// removed, never followed, so the lock is never created or taken somewhere else; a folder or a special file
    /// there is kept aside. Null when nothing needed doing (or nothing could be done: the open then says why).
    /// </summary>
    private static string? ClearLockName(string path, IStoreFiles files)
    {
        if (files.InTheWay(path) is not { } what) return null;
        try
        {
            if (what == "a link")
            {
                files.Delete(path);
                return $"a link stood where the lock file {FileName} belongs; it was replaced by a plain file";
            }
            string? keptAs = DamagedCopies.KeepAside(path, out _, static () => DateTime.Now, files);
            return keptAs is null ? null : $"{what} stood where the lock file {FileName} belongs; it was kept as {Path.GetFileName(keptAs)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Releases the lock; the lock file stays (deleting it would race with a game taking it).</summary>
    public void Dispose()
    {
        _handle?.Dispose();
        _handle = null;
    }
}
