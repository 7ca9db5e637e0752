using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>Log lines to the terminal: information to standard output, warnings and errors to standard error.</summary>
internal sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        switch (level)
        {
            case LogLevel.Info: Console.Out.WriteLine(text); break;
            case LogLevel.Warning: Console.Error.WriteLine($"warning: {text}"); break;
            default: Console.Error.WriteLine($"error: {text}"); break;
        }
    }
}
