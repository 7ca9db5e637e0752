namespace MilkshakeRally.Platform.Services;

/// <summary>
/// Log lines on the terminal: info to standard output, warnings and errors to standard error with a
/// "warning: " or "error: " prefix. Rich-text tags become colours on a terminal and are stripped when the
/// output is redirected (or NO_COLOR is set, or TERM is "dumb").
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private const string WarningPrefix = "warning: ";
    private const string ErrorPrefix = "error: ";

    private readonly TextWriter _output;
    private readonly TextWriter _errors;
    private readonly bool _colourOutput;
    private readonly bool _colourErrors;

    /// <summary>A sink on this process's standard output and error.</summary>
    public ConsoleLogSink()
        : this(Console.Out, Console.Error, ColourWanted(Console.IsOutputRedirected), ColourWanted(Console.IsErrorRedirected))
    {
    }

    public ConsoleLogSink(TextWriter output, TextWriter errors, bool colourOutput, bool colourErrors)
    {
        _output = output;
        _errors = errors;
        _colourOutput = colourOutput;
        _colourErrors = colourErrors;
    }

    public void Write(LogLevel level, string text)
    {
        switch (level)
        {
            case LogLevel.Info:
                _output.WriteLine(_colourOutput ? RichText.ToAnsi(text) : RichText.ToPlain(text));
                break;
            case LogLevel.Warning:
                _errors.WriteLine(_colourErrors
                    ? RichText.ToAnsi("<color=yellow>" + WarningPrefix + "</color>" + text)
                    : WarningPrefix + RichText.ToPlain(text));
                break;
            default:
                _errors.WriteLine(_colourErrors
                    ? RichText.ToAnsi("<color=red>" + ErrorPrefix + "</color>" + text)
                    : ErrorPrefix + RichText.ToPlain(text));
                break;
        }
    }

    private static bool ColourWanted(bool redirected) =>
        !redirected
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"))
        && Environment.GetEnvironmentVariable("TERM") != "dumb";
}
