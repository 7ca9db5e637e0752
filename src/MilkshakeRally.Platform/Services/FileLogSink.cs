using System.Globalization;
using System.Text;

namespace MilkshakeRally.Platform.Services;

/// <summary>
/// The log file: <c>log.txt</c> in a folder (the state folder of <see cref="UserFolders"/>), one line per entry
/// with the local time and the level, the text as plain text (rich-text tags stripped). Past <see cref="DefaultMaxBytes"/> the file is
/// rotated to <c>log.1.txt</c>, the older ones to <c>log.2.txt</c> …, and the oldest beyond the kept count
/// is dropped. Safe to write from any thread. When the file can no longer be written, one line on standard error
/// says so (the terminal keeps showing warnings and errors).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "log.txt";
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _gate = new();
    private readonly string _folder;
    private readonly Func<DateTime> _now;
    private readonly long _maxBytes;
    private readonly int _keptFiles;
    private readonly TextWriter _failures;
    private StreamWriter? _writer;
    private long _length;
    private bool _failureReported;

    /// <summary>Opens (appending) or creates <c>log.txt</c> in <paramref name="folder"/>, creating the folder.</summary>
    /// <param name="failures">Where the one line about a log file that stopped working goes; standard error by default.</param>
    public FileLogSink(string folder, Func<DateTime>? now = null, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles,
        TextWriter? failures = null)
    {
        _failures = failures ?? Console.Error;
        _folder = Path.GetFullPath(folder);
        _now = now ?? (static () => DateTime.Now);
        _maxBytes = Math.Max(1, maxBytes);
        _keptFiles = Math.Max(0, keptFiles);
        Directory.CreateDirectory(_folder);
        FilePath = Path.Combine(_folder, FileName);
        OpenFile();
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string text)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{_now():yyyy-MM-dd HH:mm:ss.fff} {LevelText(level)} {RichText.ToPlain(text)}\n");
        int bytes = Utf8.GetByteCount(line);
        lock (_gate)
        {
            if (_writer is null) return;
            if (_length > 0 && _length + bytes > _maxBytes)
            {
                Rotate();
                if (_writer is null) return;
            }
            try
            {
                _writer.Write(line);
                _writer.Flush();  // a crash must not eat the last lines
                _length += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // Lines that cannot be flushed would pile up in the writer: stop writing this file.
                ReportFailure(e.Message);
                CloseQuietly();
            }
        }
    }

    private void CloseQuietly()
    {
        try { _writer?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        _writer = null;
    }

    private void ReportFailure(string why)
    {
        if (_failureReported) return;
        _failureReported = true;
        try { _failures.WriteLine($"warning: the log file {FilePath} cannot be written ({why}); its warnings and errors still show on the terminal."); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        lock (_gate) CloseQuietly();
    }

    private static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    private string RotatedPath(int index) => Path.Combine(_folder, $"log.{index}.txt");

    private void OpenFile()
    {
        // Shared for reading and renaming: a viewer (or a second game with another data folder) may have it open.
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = stream.Length;
        _writer = new StreamWriter(stream, Utf8);
    }

    private void Rotate()
    {
        CloseQuietly();
        try
        {
            if (_keptFiles == 0)
            {
                File.Delete(FilePath);
            }
            else
            {
                for (int i = _keptFiles - 1; i >= 1; i--)
                {
                    if (File.Exists(RotatedPath(i))) File.Move(RotatedPath(i), RotatedPath(i + 1), overwrite: true);
                }
                File.Move(FilePath, RotatedPath(1), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep writing to the same file rather than lose lines.
        }
        try
        {
            OpenFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;  // the file is gone for good: stop writing
            ReportFailure(e.Message);
        }
    }
}
