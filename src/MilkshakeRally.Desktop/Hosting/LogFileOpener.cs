using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// The log file of a run, opened only once the run owns its data folder: until then the lines wait in memory
/// (the terminal has the warnings at once). A refused start discards them and leaves the running game's log alone.
/// </summary>
internal sealed class LogFileOpener
{
    private readonly DeferredLogSink _pending;
    private readonly DebugLog _log;
    private readonly string _folder;
    private readonly TextWriter? _errors;

    public LogFileOpener(DebugLog log, DeferredLogSink pending, string folder, TextWriter? errors)
    {
        _log = log;
        _pending = pending;
        _folder = folder;
        _errors = errors;
    }

    /// <summary>
    /// Opens log.txt and writes the waiting lines into it; a log that cannot be opened is one warning, or only an info
    /// line when <paramref name="dataFolderNotWritable"/> says the log's folder is the data folder the player was
    /// just warned about.
    /// </summary>
    public void Open(string? dataFolder = null, string? dataFolderNotWritable = null)
    {
        try
        {
            _pending.Open(new FileLogSink(_folder, failures: _errors));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _pending.Discard();
            string text = $"No log file in {_folder}: {e.Message.TrimEnd('.')}.";
            bool told = dataFolderNotWritable is not null && dataFolder is not null
                        && string.Equals(Path.GetFullPath(dataFolder), Path.GetFullPath(_folder), StringComparison.Ordinal);
            if (told) _log.Info(text);
            else _log.Warning(text);
        }
    }

    /// <summary>The run is not starting: no log file.</summary>
    public void Discard() => _pending.Discard();
}
