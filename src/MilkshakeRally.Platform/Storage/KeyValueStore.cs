using System.Globalization;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Platform.Storage;

/// <summary>
/// Integers under text keys, kept across launches in <c>progress.json</c> of a data folder.
/// Writes are held in memory; <see cref="Save"/> writes at once, and unsaved writes reach the disk within
/// <see cref="AutosaveDelaySeconds"/>, on focus loss, on quit and on <see cref="Dispose"/>.
/// </summary>
/// <remarks>
/// A save never leaves a half-written file under the real name: it writes <c>progress.json.tmp</c>,
/// flushes it to the disk, copies the previous file to <c>progress.json.bak</c> and renames the temporary
/// file over <c>progress.json</c>. Loading tries the main file, then the backup, then starts fresh; a file
/// that cannot be read is kept aside as <c>progress.json.corrupt-&lt;time&gt;</c> and one warning says so.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "progress.json";

    /// <summary>Longest time an unsaved write waits for the disk, in real seconds.</summary>
    public const double AutosaveDelaySeconds = 5;

    private const string TempSuffix = ".tmp";
    private const string BackupSuffix = ".bak";
    private const string CorruptSuffix = ".corrupt-";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private readonly IStoreFiles? _files;
    private readonly string _mainPath = "";
    private readonly string _tempPath = "";
    private readonly string _backupPath = "";
    private readonly Func<DateTime> _now = static () => DateTime.Now;
    private DataFolderLock? _lock;
    private AppServices? _app;

    private bool _dirty;
    private double _dirtySince = double.NaN;
    private double _lastTickTime;
    private bool _saveFailing;
    private bool _savingDisabled;
    private bool _disposed;

    private KeyValueStore(DebugLog log) => _log = log;

    private KeyValueStore(DebugLog log, IStoreFiles files, DataFolderLock folderLock, Func<DateTime>? now)
    {
        _log = log;
        _files = files;
        _lock = folderLock;
        Folder = folderLock.Folder;
        _mainPath = Path.Combine(Folder, FileName);
        _tempPath = _mainPath + TempSuffix;
        _backupPath = _mainPath + BackupSuffix;
        if (now != null) _now = now;
    }

    /// <summary>A store that lives only as long as the process (tests, --headless without a data folder).</summary>
    public static KeyValueStore InMemory(DebugLog log) => new(log);

    /// <summary>
    /// Opens the store of <paramref name="folder"/> (created if missing) and takes the folder's lock.
    /// <paramref name="now"/> gives the local time for the names of files kept aside.
    /// </summary>
    /// <exception cref="DataFolderInUseException">Another running game owns the folder.</exception>
    /// <exception cref="IOException">The folder cannot be created (the host may fall back to <see cref="InMemory"/>).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be created or written.</exception>
    public static KeyValueStore Open(string folder, DebugLog log, Func<DateTime>? now = null) =>
        Open(folder, log, now, StoreFiles.Instance);

    internal static KeyValueStore Open(string folder, DebugLog log, Func<DateTime>? now, IStoreFiles files)
    {
        var folderLock = DataFolderLock.Acquire(folder);
        try
        {
            var store = new KeyValueStore(log, files, folderLock, now);
            store.Load();
            return store;
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    /// <summary>The data folder, or null for an in-memory store.</summary>
    public string? Folder { get; }

    /// <summary>True while some write has not reached the disk.</summary>
    public bool HasUnsavedWrites => _dirty;

    /// <summary>The stored value of <paramref name="key"/>, or <paramref name="defaultValue"/> when it has none.</summary>
    public int ReadInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; it reaches the disk later (see <see cref="Save"/>).</summary>
    public void WriteInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        if (_files != null) _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>
    /// Writes every value to the disk now. A failed write (full disk, no access) keeps the last saved file,
    /// logs a warning and is retried by the next flush.
    /// </summary>
    public void Save()
    {
        if (_files is null || _disposed || _savingDisabled) return;

        byte[] data = ProgressFileFormat.Encode(_values);
        try
        {
            _files.WriteDurably(_tempPath, data);
            if (_files.Exists(_mainPath)) _files.Copy(_mainPath, _backupPath);
            _files.Replace(_tempPath, _mainPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One warning per run of failures: the autosave retries every few seconds.
            if (!_saveFailing)
                _log.Warning($"Could not save progress to {_mainPath}: {e.Message} The last saved progress is kept; saving will be retried.");
            _saveFailing = true;
            _dirty = true;
            return;
        }

        if (_saveFailing) _log.Info($"Progress saved to {_mainPath} again.");
        _saveFailing = false;
        _dirty = false;
        _dirtySince = double.NaN;
    }

    /// <summary>Saves if there are unsaved writes.</summary>
    public void Flush()
    {
        if (_dirty) Save();
    }

    /// <summary>Called by the engine at the end of every frame with real seconds since start.</summary>
    internal void Tick(double realTime)
    {
        if (_dirty)
        {
            // The first unsaved write happened some time after the previous frame's tick: counting from
            // that tick keeps the wait at most the autosave delay.
            if (double.IsNaN(_dirtySince)) _dirtySince = _lastTickTime;
            if (realTime - _dirtySince >= AutosaveDelaySeconds)
            {
                Save();
                if (_dirty) _dirtySince = realTime;
            }
        }
        _lastTickTime = realTime;
    }

    /// <summary>
    /// Saves when <paramref name="app"/> loses focus or is asked to quit. The engine attaches its store to
    /// its application services; attaching to another detaches from the first.
    /// </summary>
    public void AttachTo(AppServices app)
    {
        if (ReferenceEquals(_app, app)) return;
        Detach();
        _app = app;
        app.FocusChanged += OnFocusChanged;
        app.Quitting += Flush;
    }

    /// <summary>Flushes, detaches from the application services and releases the data folder.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            Flush();
        }
        finally
        {
            Release();
        }
    }

    /// <summary>Drops the store the way a crash would: nothing more is written, the folder is released.</summary>
    internal void Abandon()
    {
        if (!_disposed) Release();
    }

    private void Release()
    {
        _disposed = true;
        Detach();
        _lock?.Dispose();
        _lock = null;
    }

    private void Detach()
    {
        if (_app is null) return;
        _app.FocusChanged -= OnFocusChanged;
        _app.Quitting -= Flush;
        _app = null;
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused) Flush();
    }

    // ---- loading ----

    private enum FileState { Missing, Good, Bad }

    private void Load()
    {
        var main = Read(_mainPath, out var mainValues, out string mainProblem);
        if (main == FileState.Good)
        {
            Use(mainValues);
            return;
        }

        string? mainKeptAs = null;
        string moveError = "";
        if (main == FileState.Bad)
        {
            mainKeptAs = SetAside(_mainPath, out moveError);
            // Saving would overwrite the only copy of the damaged file.
            if (mainKeptAs is null) _savingDisabled = true;
        }

        var backup = Read(_backupPath, out var backupValues, out string backupProblem);
        if (main == FileState.Missing && backup == FileState.Missing) return; // first launch

        string what = main == FileState.Missing
            ? $"Saved progress {FileName} is missing from {Folder}. "
            : $"Saved progress {FileName} in {Folder} could not be read: {mainProblem}. "
              + (mainKeptAs != null
                  ? $"It was kept as {Path.GetFileName(mainKeptAs)}. "
                  : $"It could not be moved aside ({moveError}), so progress will not be saved in this session. ");

        string outcome;
        switch (backup)
        {
            case FileState.Good:
                Use(backupValues);
                // Write the main file again soon, so the next launch need not fall back.
                _dirty = true;
                outcome = $"Restored the progress of the backup {FileName}{BackupSuffix}.";
                break;
            case FileState.Bad:
                string? backupKeptAs = SetAside(_backupPath, out _);
                outcome = $"The backup {FileName}{BackupSuffix} could not be read either ({backupProblem}"
                          + (backupKeptAs != null ? $"; kept as {Path.GetFileName(backupKeptAs)}" : "")
                          + "). Starting with fresh progress.";
                break;
            default:
                outcome = "There is no backup. Starting with fresh progress.";
                break;
        }
        _log.Warning(what + outcome);
    }

    private FileState Read(string path, out Dictionary<string, int> values, out string problem)
    {
        values = null!;
        problem = "";
        byte[] data;
        try
        {
            if (!_files!.Exists(path)) return FileState.Missing;
            data = _files.ReadAll(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the file could not be read ({e.Message})";
            return FileState.Bad;
        }
        return ProgressFileFormat.TryDecode(data, out values, out problem) ? FileState.Good : FileState.Bad;
    }

    private void Use(Dictionary<string, int> values)
    {
        foreach (var (key, value) in values) _values[key] = value;
    }

    /// <summary>Renames a damaged file to a fresh <c>.corrupt-&lt;time&gt;</c> name; null when that fails.</summary>
    private string? SetAside(string path, out string error)
    {
        error = "";
        string stem = path + CorruptSuffix + _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 1; attempt <= 100; attempt++)
        {
            string target = attempt == 1 ? stem : $"{stem}-{attempt}";
            try
            {
                if (_files!.Exists(target)) continue;
                _files.MoveAside(path, target);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                if (_files!.Exists(target)) continue; // taken between the check and the rename
                return null;
            }
        }
        error = "no free name";
        return null;
    }
}
