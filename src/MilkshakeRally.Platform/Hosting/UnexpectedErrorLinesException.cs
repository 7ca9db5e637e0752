namespace MilkshakeRally.Platform.Hosting;

/// <summary>A headless run logged error lines it did not expect (see <see cref="HeadlessHostOptions.ExpectErrors"/>).</summary>
public sealed class UnexpectedErrorLinesException : Exception
{
    public UnexpectedErrorLinesException(IReadOnlyList<string> errors)
        : base($"The run logged {errors.Count} error line(s) it did not expect:" + Environment.NewLine
               + string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    /// <summary>The error lines, in order.</summary>
    public IReadOnlyList<string> Errors { get; }
}
