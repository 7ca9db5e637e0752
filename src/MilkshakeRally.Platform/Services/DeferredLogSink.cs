namespace MilkshakeRally.Platform.Services;

/// <summary>
/// Holds lines in memory until the sink they belong to can be opened, then writes them to it in order and
/// passes on every later line. The game's log file waits for the data folder's lock this way: a start that is
/// refused (another game owns the folder) never touches the running game's log. Safe to use from any thread.
/// </summary>
public sealed class DeferredLogSink : ILogSink, IDisposable
{
    /// <summary>More lines than a start-up writes; past it the oldest are dropped.</summary>
    private const int MaxHeldLines = 1000;

    private readonly Lock _gate = new();
    private readonly Queue<(LogLevel Level, string Text)> _held = new();
    private ILogSink? _target;
    private bool _closed;

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (_target is not null)
            {
                _target.Write(level, text);
                return;
            }
            if (_closed) return;
            if (_held.Count == MaxHeldLines) _held.Dequeue();
            _held.Enqueue((level, text));
        }
    }

    /// <summary>Writes the held lines to <paramref name="target"/> and sends it every line from now on.</summary>
    public void Open(ILogSink target)
    {
        ArgumentNullException.ThrowIfNull(target);
        lock (_gate)
        {
            if (_closed || _target is not null) return;
            while (_held.TryDequeue(out var line)) target.Write(line.Level, line.Text);
            _target = target;
        }
    }

    /// <summary>Drops the held lines: there will be no file for them (the other sinks had them already).</summary>
    public void Discard()
    {
        lock (_gate)
        {
            _held.Clear();
            _closed = true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            (_target as IDisposable)?.Dispose();
            _target = null;
            _held.Clear();
            _closed = true;
        }
    }
}
