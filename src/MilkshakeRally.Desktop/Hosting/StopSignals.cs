using System.Runtime.InteropServices;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal closed) end the game the way closing its window does: the
/// host's loop sees <see cref="Requested"/> at its next frame and shuts down as usual (last save, settings, the
/// folder's lock, the last line). A second signal while that runs ends the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private string? _signalName;

    private StopSignals()
    {
        foreach (var signal in Handled)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // SIGHUP has no counterpart on some systems: the others still work.
            }
        }
    }

    /// <summary>Starts listening for the signals; disposing stops it (the system's default comes back).</summary>
    public static StopSignals Listen() => new();

    /// <summary>True once a signal asked the game to end.</summary>
    public bool Requested => Volatile.Read(ref _signalName) is not null;

    /// <summary>The signal that asked, for the log ("SIGTERM"), or null.</summary>
    public string? SignalName => Volatile.Read(ref _signalName);

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal: the game ends itself, cleanly. A second one keeps the default action, which ends
        // the process now.
        if (Interlocked.CompareExchange(ref _signalName, context.Signal.ToString(), null) is null) context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
