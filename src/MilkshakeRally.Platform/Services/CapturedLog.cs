namespace MilkshakeRally.Platform.Services;

/// <summary>Keeps every line in memory, for tests and for the headless host.</summary>
public sealed class CapturedLog : ILogSink
{
    private readonly List<LogLine> _lines = new();
    private readonly Lock _gate = new();

    public void Write(LogLevel level, string text)
    {
        lock (_gate) _lines.Add(new LogLine(level, text));
    }

    /// <summary>A snapshot of the lines so far.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IEnumerable<string> Texts(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}

public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => $"{Level}: {Text}";
}
