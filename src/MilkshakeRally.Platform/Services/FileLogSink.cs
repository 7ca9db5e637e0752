using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace MilkshakeRally.Platform.Services;

/// <summary>
/// The log file: <c>log.txt</c> in a folder (the state folder of <see cref="UserFolders"/>), one line per entry
/// with the local time and the level, the text as plain text (rich-text tags stripped). Past <see cref="DefaultMaxBytes"/> the file is
/// rotated to <c>log.1.txt</c>, the older ones to <c>log.2.txt</c> …, and the oldest beyond the kept count
/// is dropped. Safe to write from any thread. Only a regular file is opened, and opening never waits (a FIFO
/// named log.txt is refused, not waited on). Every line is appended at the end, whoever else writes the file.
/// When the file can no longer be written, one line on standard error says so (the terminal keeps showing warnings
/// and errors), and the next line tries the file again.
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
    private readonly Func<string, Stream> _open;
    private Stream? _writer;
    private long _length;
    private bool _failureReported;
    private int _linesLost;

    /// <summary>Opens (appending) or creates <c>log.txt</c> in <paramref name="folder"/>, creating the folder.</summary>
    /// <param name="failures">Where the one line about a log file that stopped working goes; standard error by default.</param>
    /// <exception cref="IOException">log.txt is not a regular file, or cannot be opened.</exception>
    public FileLogSink(string folder, Func<DateTime>? now = null, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles,
        TextWriter? failures = null)
        : this(folder, now, maxBytes, keptFiles, failures, OpenForAppend)
    {
    }

    /// <summary>As the public constructor, with the open of the file given (tests fail it as a full disk would).</summary>
    internal FileLogSink(string folder, Func<DateTime>? now, long maxBytes, int keptFiles, TextWriter? failures, Func<string, Stream> open)
    {
        _open = open;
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
            if (_disposed) return;
            if (_writer is null && !TryReopen())
            {
                _linesLost++;
                return;
            }
            if (_length > 0 && _length + bytes > _maxBytes)
            {
                Rotate();
                if (_writer is null)
                {
                    _linesLost++;
                    return;
                }
            }
            if (!TryAppend(line, bytes)) _linesLost++;
        }
    }

    /// <summary>Writes one line straight to the file (nothing is buffered, so a crash eats no lines); false on failure.</summary>
    private bool TryAppend(string line, int bytes)
    {
        try
        {
            _writer!.Write(Utf8.GetBytes(line));
            _writer.Flush();
            _length += bytes;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk: drop the file now and try it again at the next line.
            ReportFailure(e.Message);
            CloseQuietly();
            return false;
        }
    }

    /// <summary>After a failure, opens the file again; once it works, a line says how many lines were lost meanwhile.</summary>
    private bool TryReopen()
    {
        try
        {
            OpenFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (_linesLost > 0)
        {
            string note = string.Create(CultureInfo.InvariantCulture,
                $"{_now():yyyy-MM-dd HH:mm:ss.fff} {LevelText(LogLevel.Warning)} The log could not be written for a while: {_linesLost} line(s) are missing here.\n");
            if (!TryAppend(note, Utf8.GetByteCount(note))) return false;
            _linesLost = 0;
        }
        return true;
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

    private bool _disposed;

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseQuietly();
        }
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
        var stream = _open(FilePath);
        try
        {
            _length = stream.Length;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        _writer = stream;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, created if missing. On Linux and macOS the open never waits (a
    /// FIFO would wait for a reader for ever) and every write goes to the end of the file (O_APPEND), so two games
    /// writing one log lose no lines; anything but a regular file is refused.
    /// </summary>
    private static Stream OpenForAppend(string path)
    {
        if (!UnixFiles.Available)
        {
            if (Directory.Exists(path)) throw new IOException($"{FileName} is a folder, not a regular file");
            // Shared for reading and renaming: a viewer (or a second game with another data folder) may have it open.
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        int fd = UnixFiles.Open(path, UnixFiles.AppendNonBlocking, 0x1B6 /* 0666, less the umask */);
        if (fd < 0)
        {
            // A FIFO with no reader refuses a non-blocking writer (ENXIO): name what is there rather than the errno.
            int openErrno = Marshal.GetLastPInvokeError();
            string target = path;
            try { target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path; }
            catch (IOException) { /* a loop of links, or nothing there: the errno says it */ }
            if (UnixFiles.LookUp(target, out int found) == 0 && found is not (UnixFiles.S_IFREG or UnixFiles.S_IFLNK))
                throw new IOException($"{FileName} is {UnixFiles.TypeName(found)}, not a regular file");
            throw new IOException(UnixFiles.Describe(openErrno));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!UnixFiles.TryGetTypeAndSize(fd, out int type, out _, out int errno) || type != UnixFiles.S_IFREG)
        {
            handle.Dispose();
            throw new IOException(errno != 0 ? UnixFiles.Describe(errno) : $"{FileName} is {UnixFiles.TypeName(type)}, not a regular file");
        }
        return new FileStream(handle, FileAccess.Write, bufferSize: 0);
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
            _writer = null;  // the next line tries again
            ReportFailure(e.Message);
        }
    }
}
