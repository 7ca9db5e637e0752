namespace MilkshakeRally.Desktop.CommandLine;

/// <summary>
/// The result of reading the command line: options to launch with, or an exit code and the one-line
/// reason (bad values), or a request that was answered by printing (--help, --version).
/// </summary>
public sealed record ParseOutcome(LaunchOptions? Options, int ExitCode, string? Error)
{
    public bool ShouldLaunch => Options is not null;
}
