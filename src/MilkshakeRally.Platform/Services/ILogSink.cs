namespace MilkshakeRally.Platform.Services;

/// <summary>Somewhere log lines go: the terminal, the log file, a test's capture.</summary>
public interface ILogSink
{
    /// <summary>Writes one line, verbatim as the game logged it (rich-text tags included).</summary>
    void Write(LogLevel level, string text);
}
