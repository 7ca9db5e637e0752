namespace MilkshakeRally.Platform.Services;

/// <summary>The game's debug log: info, warning and error lines, fanned out to every sink.</summary>
[Shared]
public sealed class DebugLog
{
    private readonly List<ILogSink> _sinks = new();
    private readonly Lock _gate = new();

    public DebugLog(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                try { sink.Write(level, text); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // a log that cannot be written must not stop the game
                }
            }
        }
    }
}
