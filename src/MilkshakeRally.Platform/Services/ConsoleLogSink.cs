namespace MilkshakeRally.Platform.Services;

/// <summary>
/// Log lines on the terminal: info to standard output, warnings and errors to standard error with a
/// "warning: " or "error: " prefix. Rich-text tags become colours on a terminal and are stripped when the
/// output is redirected (or NO_COLOR is set, or TERM is "dumb"). Lines below <see cref="Minimum"/> are left to
/// the log file: by default the terminal shows warnings and errors only, so a command's own output stands out.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private const string WarningPrefix = "warning: ";
    private const string ErrorPrefix = "error: ";

    private readonly TextWriter _output;
    private readonly TextWriter _errors;
    private readonly bool _colourOutput;
    private readonly bool _colourErrors;

    /// <summary>A sink on this process's standard output and error showing <paramref name="minimum"/> and above.</summary>
    public ConsoleLogSink(LogLevel minimum = LogLevel.Warning)
        : this(Console.Out, Console.Error, ColourWanted(Console.IsOutputRedirected), ColourWanted(Console.IsErrorRedirected), minimum)
    {
    }

    public ConsoleLogSink(TextWriter output, TextWriter errors, bool colourOutput, bool colourErrors, LogLevel minimum = LogLevel.Info)
    {
        Minimum = minimum;
        _output = output;
        _errors = errors;
        _colourOutput = colourOutput;
        _colourErrors = colourErrors;
    }

    /// <summary>The least level shown (<see cref="LogLevel.Info"/> with --verbose).</summary>
    public LogLevel Minimum { get; }

    public void Write(LogLevel level, string text)
    {
        if (level < Minimum) return;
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
