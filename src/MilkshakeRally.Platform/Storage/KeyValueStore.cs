using System.Globalization;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Platform.Storage;

/// <summary>
/// Integers under text keys, kept across launches in <c>progress.json</c> of a data folder.
/// Writes are held in memory; <see cref="Save"/> writes at once, and unsaved writes reach the disk within
/// <see cref="AutosaveDelaySeconds"/>, on focus loss, on quit and on <see cref="Dispose"/>.
/// </summary>
/// <remarks>
/// A save never leaves a half-written file under a real name: it writes <c>progress.json.tmp</c> and flushes
/// it to the disk, writes the previous good file the same way as <c>progress.json.bak.tmp</c> and renames it
/// over <c>progress.json.bak</c>, then renames the temporary file over <c>progress.json</c>. Loading tries the
/// main file, then the backup, then starts fresh; only regular files are read, and a file that cannot be
/// used is kept aside as <c>progress.json.corrupt-&lt;time&gt;</c> with one warning. A failed save keeps what
/// is on the disk, says so (<see cref="SaveProblem"/>) and is retried at the next autosave; a folder that
/// cannot be written at all leaves the game playable with nothing saved (<see cref="NotSavingReason"/>).
/// </remarks>
[Shared]
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "progress.json";

    /// <summary>Longest time an unsaved write waits for the disk, in real seconds; also the wait before a failed save is tried again.</summary>
    public const double AutosaveDelaySeconds = 5;

    private const string TempSuffix = ".tmp";
    private const string BackupSuffix = ".bak";
    private const string ResetSuffix = ".reset-";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly ProgressFileEncoder _encoder = new();
    private readonly Dictionary<string, int> _saved = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private readonly IStoreFiles? _files;
    private readonly string _mainPath = "";
    private readonly string _tempPath = "";
    private readonly string _backupPath = "";
    private readonly string _backupTempPath = "";
    private readonly Func<DateTime> _now = static () => DateTime.Now;
    private DataFolderLock? _lock;
    private AppServices? _app;

    private bool _dirty;
    private double _dirtySince = double.NaN;
    private double _lastTickTime;
    private double _failedAt = double.NegativeInfinity;
    private byte[]? _mainOnDisk; // the bytes of the good progress.json, written into the backup by the next save
    private bool _anythingOnDisk;
    private bool _disposed;

    private KeyValueStore(DebugLog log, string? notSavingReason)
    {
        _log = log;
        NotSavingReason = notSavingReason;
    }

    private KeyValueStore(DebugLog log, IStoreFiles files, DataFolderLock folderLock, Func<DateTime>? now)
    {
        _log = log;
        _files = files;
        _lock = folderLock;
        Folder = folderLock.Folder;
        _mainPath = Path.Combine(Folder, FileName);
        _tempPath = _mainPath + TempSuffix;
        _backupPath = _mainPath + BackupSuffix;
        _backupTempPath = _backupPath + TempSuffix;
        if (now != null) _now = now;
    }

    /// <summary>A store that lives only as long as the process (tests, --headless without a data folder).</summary>
    public static KeyValueStore InMemory(DebugLog log) => new(log, null);

    /// <summary>
    /// A store in memory for a game whose progress should have been kept but cannot be: every write counts as
    /// unsaved, and <see cref="NotSavingReason"/> says why. The caller has told the player.
    /// </summary>
    public static KeyValueStore Unsaved(DebugLog log, string reason) => new(log, reason);

    /// <summary>
    /// Opens the store of <paramref name="folder"/> (created if missing) and takes the folder's lock.
    /// A folder that cannot be written opens with what it holds and saves nothing (one warning).
    /// <paramref name="now"/> gives the local time for the names of files kept aside.
    /// </summary>
    /// <exception cref="DataFolderInUseException">Another running game owns the folder.</exception>
    public static KeyValueStore Open(string folder, DebugLog log, Func<DateTime>? now = null) =>
        Open(folder, log, now, StoreFiles.Instance);

    internal static KeyValueStore Open(string folder, DebugLog log, Func<DateTime>? now, IStoreFiles files)
    {
        var folderLock = DataFolderLock.Acquire(folder, files);
        try
        {
            var store = new KeyValueStore(log, files, folderLock, now);
            if (folderLock.Cleared is { } cleared) log.Warning($"In {folderLock.Folder}, {cleared}.");
            if (folderLock.NotWritableReason is { } reason)
            {
                store.NotSavingReason = reason;
                log.Warning($"Progress will not be saved in this session: {reason} ({folderLock.Folder}). "
                            + "Start with --data-dir DIR to keep progress in another folder.");
            }
            else
            {
                store.RemoveTemporaryFiles(); // left by a save that was cut short
            }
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

    /// <summary>True while some write has not reached the disk (always false for <see cref="InMemory"/>).</summary>
    public bool HasUnsavedWrites => _dirty;

    /// <summary>Why the last save failed ("the disk is full" …); null once a save succeeds.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Why nothing is saved in this session (a read-only or full folder …), or null.</summary>
    public string? NotSavingReason { get; private set; }

    /// <summary>
    /// Null: saves write when asked and the autosave counts the engine's real time. Set (see
    /// <see cref="SaveCoalescer.Attach"/>) for a run faster than real time.
    /// </summary>
    public SaveCoalescer? Coalescer { get; internal set; }

    /// <summary>The stored value of <paramref name="key"/>, or <paramref name="defaultValue"/> when it has none.</summary>
    public int ReadInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The value of <paramref name="key"/> as the disk holds it (as loaded or last saved).</summary>
    public int ReadSavedInt(string key, int defaultValue = 0) => _saved.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; it reaches the disk later (see <see cref="Save"/>).</summary>
    public void WriteInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        if (_files != null || NotSavingReason != null) _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>
    /// Writes every value to the disk now. A failed write (full disk, no access) keeps the files on the disk,
    /// logs one warning and sets <see cref="SaveProblem"/>; while saves fail, this waits for the next autosave
    /// instead of writing again.
    /// </summary>
    public void Save()
    {
        if (Coalescer is { HoldsSaves: true })
        {
            if (CanWrite) _dirty = true;
            return;
        }
        if (SaveProblem != null && _lastTickTime - _failedAt < AutosaveDelaySeconds)
        {
            if (CanWrite) _dirty = true;
            return;
        }
        Write();
    }

    /// <summary>Saves now if there are unsaved writes, even while a failed save waits for its retry (quit, focus loss).</summary>
    public void Flush()
    {
        if (_dirty) Write();
    }

    /// <summary>Called by the engine at the end of every frame with real seconds since start.</summary>
    internal void Tick(double realTime)
    {
        if (Coalescer is { } coalescer) realTime = coalescer.WallSeconds;
        if (_dirty && CanWrite)
        {
            // The first unsaved write happened some time after the previous frame's tick: counting from
            // that tick keeps the wait at most the autosave delay.
            if (double.IsNaN(_dirtySince)) _dirtySince = _lastTickTime;
            if (realTime - _dirtySince >= AutosaveDelaySeconds)
            {
                _lastTickTime = realTime;
                Write();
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

    /// <summary>Flushes, detaches from the application services and releases the data folder; nothing is written after.</summary>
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

    /// <summary>
    /// Forgets every value, so each reads as its default until written again, after keeping a copy of the
    /// progress file beside it as <c>progress.json.reset-&lt;time&gt;</c> (<paramref name="copyPath"/>; null when
    /// there was no file to copy). When the copy cannot be made nothing is forgotten, and
    /// <paramref name="problem"/> says why. The emptied store reaches the disk with the next save.
    /// </summary>
    public bool ClearKeepingCopy(out string? copyPath, out string problem)
    {
        copyPath = null;
        problem = "";
        if (CanWrite)
        {
            Flush();
            if (_dirty)
            {
                problem = SaveProblem ?? "the progress could not be saved first";
                return false;
            }
            if (_mainOnDisk is { } data)
            {
                string stem = _mainPath + ResetSuffix + _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                try
                {
                    string target = stem;
                    for (int attempt = 2; _files!.Exists(target); attempt++) target = $"{stem}-{attempt}";
                    _files.WriteDurably(target, data);
                    copyPath = target;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = StorageProblem.Describe(e);
                    return false;
                }
            }
        }
        _values.Clear();
        if (_files != null || NotSavingReason != null) _dirty = true;
        return true;
    }

    /// <summary>Drops the store the way a crash would: nothing more is written, the folder is released.</summary>
    internal void Abandon()
    {
        if (!_disposed) Release();
    }

    private bool CanWrite => _files != null && !_disposed && NotSavingReason is null;

    private void Write()
    {
        if (!CanWrite) return;

        byte[] data = _encoder.Encode(_values);
        try
        {
            // A folder (or a link, a FIFO) standing where the files of a save go would fail every save from now on.
            ClearTheWay(_tempPath);
            ClearTheWay(_backupTempPath);
            ClearTheWay(_backupPath);
            ClearTheWay(_mainPath);
            _files!.WriteDurably(_tempPath, data);
            if (_mainOnDisk != null)
            {
                // The backup is replaced only by a whole file, like the main one.
                _files.WriteDurably(_backupTempPath, _mainOnDisk);
                _files.Replace(_backupTempPath, _backupPath);
            }
            _files.Replace(_tempPath, _mainPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RemoveTemporaryFiles();
            string reason = StorageProblem.Describe(e);
            // One warning per run of failures; the notice on screen stays until a save succeeds.
            if (SaveProblem is null)
            {
                _log.Warning($"Could not save progress to {_mainPath}: {reason} ({e.Message}). "
                             + (_anythingOnDisk ? "The progress saved earlier is kept" : "Nothing has been saved yet")
                             + $"; saving will be tried again every {AutosaveDelaySeconds:0} s.");
            }
            SaveProblem = reason;
            _failedAt = _lastTickTime;
            _dirty = true;
            return;
        }

        if (SaveProblem != null) _log.Info($"Progress saved to {_mainPath} again.");
        SaveProblem = null;
        _dirty = false;
        _dirtySince = double.NaN;
        _mainOnDisk = data;
        _anythingOnDisk = true;
        Remember(_saved, _values);
    }

    private void RemoveTemporaryFiles()
    {
        foreach (string path in new[] { _tempPath, _backupTempPath })
        {
            try
            {
                // A plain file is what a save cut short leaves: removed. Anything else is kept aside.
                if (_files!.InTheWay(path) is null) _files.Delete(path);
                else ClearTheWay(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next start tries again */ }
        }
    }

    private readonly HashSet<string> _clearedWarned = new(StringComparer.Ordinal);

    /// <summary>
    /// Moves whatever is not a plain file out of the way of <paramref name="path"/> (kept as <c>.corrupt-&lt;time&gt;</c>,
    /// with one warning), so saving can go on. Throws when it cannot be moved: the save then fails with the reason.
    /// </summary>
    private void ClearTheWay(string path)
    {
        if (_files!.InTheWay(path) is not { } what) return;
        string? keptAs = SetAside(path, out string error);
        if (keptAs is null) throw new IOException($"{what} stands where {Path.GetFileName(path)} belongs and could not be moved aside ({error})");
        if (_clearedWarned.Add(path))
        {
            _log.Warning($"There was {what} where {Path.GetFileName(path)} belongs in {Folder}; it was kept as {Path.GetFileName(keptAs)} "
                         + "and saving goes on.");
        }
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

    private static void Remember(Dictionary<string, int> into, Dictionary<string, int> values)
    {
        into.Clear();
        foreach (var (key, value) in values) into[key] = value;
    }

    // ---- loading ----

    private enum FileState { Missing, Good, Bad, Unreachable, Newer }

    private void Load()
    {
        bool canMove = NotSavingReason is null;
        var main = Read(_mainPath, out var mainValues, out string mainProblem, out byte[] mainBytes);
        var backup = Read(_backupPath, out var backupValues, out string backupProblem, out _);
        if (main == FileState.Good)
        {
            Use(mainValues);
            _mainOnDisk = mainBytes;
            if (backup is FileState.Bad && canMove) ReplaceBackup(backupProblem, mainBytes);
            return;
        }

        if (main is FileState.Newer or FileState.Unreachable || backup is FileState.Newer)
        {
            LoadUntouchable(main, mainProblem, backup, backupValues, backupProblem);
            return;
        }

        string? mainKeptAs = null;
        string moveError = "";
        if (main == FileState.Bad && canMove)
        {
            mainKeptAs = SetAside(_mainPath, out moveError);
            if (mainKeptAs is null)
            {
                // Saving would overwrite the only copy of the damaged file.
                NotSavingReason = $"the damaged {FileName} could not be moved aside";
                _dirty = false;
            }
        }

        if (main == FileState.Missing && backup == FileState.Missing) return; // first launch

        string what = main == FileState.Missing
            ? $"Saved progress {FileName} is missing from {Folder}. "
            : $"Saved progress {FileName} in {Folder} could not be read: {mainProblem}. "
              + (mainKeptAs != null ? $"It was kept as {Path.GetFileName(mainKeptAs)}. "
                 : !canMove ? "It was left in place. "
                 : $"It could not be moved aside ({moveError}), so progress will not be saved in this session. ");

        string outcome;
        switch (backup)
        {
            case FileState.Good:
                Use(backupValues);
                // Write the main file again soon, so the next launch need not fall back.
                if (CanWrite) _dirty = true;
                outcome = $"Restored the progress of the backup {FileName}{BackupSuffix}.";
                break;
            case FileState.Bad:
                string? backupKeptAs = canMove ? SetAside(_backupPath, out _) : null;
                outcome = $"The backup {FileName}{BackupSuffix} could not be read either ({backupProblem}"
                          + (backupKeptAs != null ? $"; kept as {Path.GetFileName(backupKeptAs)}" : "")
                          + "). Starting with fresh progress.";
                break;
            case FileState.Unreachable:
                outcome = $"The backup {FileName}{BackupSuffix} cannot be reached either ({backupProblem}). Starting with fresh progress.";
                break;
            default:
                outcome = "There is no backup. Starting with fresh progress.";
                break;
        }
        _log.Warning(what + outcome);
    }

    /// <summary>
    /// A save this game must not touch: written by a newer version, or under a name that cannot be reached. It is
    /// left as it is and nothing is saved this session (saving would replace it); play goes on with the backup when
    /// that can be read, else with fresh progress.
    /// </summary>
    private void LoadUntouchable(FileState main, string mainProblem, FileState backup, Dictionary<string, int> backupValues, string backupProblem)
    {
        bool folderKnownBad = NotSavingReason is not null;
        var (file, problem) = main is FileState.Newer or FileState.Unreachable ? (FileName, mainProblem) : (FileName + BackupSuffix, backupProblem);
        bool newer = main == FileState.Newer || (main != FileState.Unreachable && backup == FileState.Newer);
        NotSavingReason ??= newer ? $"{file} was written by a newer version of the game" : $"{file} cannot be reached";
        _dirty = false;

        bool useBackup = backup == FileState.Good;
        if (useBackup) Use(backupValues);
        // A folder the lock already found unusable has had its warning: both files out of reach add nothing to it.
        if (folderKnownBad && !newer && backup is FileState.Unreachable or FileState.Missing) return;

        string what = newer
            ? $"Saved progress {file} in {Folder} was written by a newer version of the game ({problem}). It is kept as it is, and this version will not overwrite it: progress will not be saved in this session. "
            : $"Saved progress {file} in {Folder} {problem}. It is left as it is, and progress will not be saved in this session. ";
        _log.Warning(what + (useBackup ? $"Playing with the progress of the backup {FileName}{BackupSuffix}." : "Starting with fresh progress."));
    }

    /// <summary>Keeps a damaged backup aside and puts a copy of the good main file in its place, so a later fall-back finds one.</summary>
    private void ReplaceBackup(string problem, byte[] mainBytes)
    {
        string? keptAs = SetAside(_backupPath, out string error);
        if (keptAs is null)
        {
            _log.Warning($"The backup {FileName}{BackupSuffix} in {Folder} could not be read ({problem}) nor moved aside ({error}); "
                         + "it will be replaced at the next save.");
            return;
        }
        try
        {
            _files!.WriteDurably(_backupTempPath, mainBytes);
            _files.Replace(_backupTempPath, _backupPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The backup {FileName}{BackupSuffix} in {Folder} could not be read ({problem}); it was kept as "
                         + $"{Path.GetFileName(keptAs)}, and the next save writes a new one ({StorageProblem.Describe(e)}).");
            return;
        }
        _log.Warning($"The backup {FileName}{BackupSuffix} in {Folder} could not be read ({problem}); it was kept as "
                     + $"{Path.GetFileName(keptAs)} and replaced with a copy of {FileName}.");
    }

    private FileState Read(string path, out Dictionary<string, int> values, out string problem, out byte[] data)
    {
        values = null!;
        FileReadOutcome outcome;
        try
        {
            outcome = _files!.Read(path, out data, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            data = [];
            problem = $"it could not be read ({StorageProblem.Describe(e)})";
            return FileState.Bad;
        }
        switch (outcome)
        {
            case FileReadOutcome.Missing: return FileState.Missing;
            case FileReadOutcome.Rejected: return FileState.Bad;
            case FileReadOutcome.Unreachable: return FileState.Unreachable;
        }
        if (ProgressFileFormat.TryDecode(data, out values, out problem, out int? newer)) return FileState.Good;
        return newer is null ? FileState.Bad : FileState.Newer;
    }

    private void Use(Dictionary<string, int> values)
    {
        foreach (var (key, value) in values) _values[key] = value;
        Remember(_saved, _values);
        _anythingOnDisk = true;
    }

    /// <summary>Renames a damaged file to a fresh <c>.corrupt-&lt;time&gt;</c> name; null when that fails.</summary>
    private string? SetAside(string path, out string error) => DamagedCopies.KeepAside(path, out error, _now, _files!);
}
