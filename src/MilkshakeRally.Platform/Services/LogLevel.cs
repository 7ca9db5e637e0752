/*
 * Ranks log lines by severity; ConsoleLogSink compares levels with <, so declaration order
 * matters.
 */
namespace MilkshakeRally.Platform.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
