using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace MilkshakeRally.Platform.Services;

/// <summary>Application services: version text, quitting, web addresses, local time, reachability, focus.</summary>
[Shared]
public sealed class AppServices
{
    /// <summary>How long a real reachability check stands, in real seconds.</summary>
    public const double ReachabilityCacheSeconds = 2;

    private readonly DebugLog _log;
    private bool _probed;
    private bool _reachable;
    private double _probedAt;

    public AppServices(DebugLog log) => _log = log;

    /// <summary>The version shown to the player; by default the entry assembly's informational version.</summary>
    public string VersionText { get; init; } = EntryAssemblyVersion();

    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, by the first <see cref="Quit"/>.</summary>
    public event Action? Quitting;

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>The local date and time; tests put a fixed clock here.</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    // ---- internet reachability ----

    /// <summary>Null: <see cref="IsInternetReachable"/> checks the network interfaces. True or false: it reads as that
    /// (--online, --offline, tests).</summary>
    public bool? InternetOverride { get; set; }

    /// <summary>
    /// Whether the machine has a network connection that could reach the internet (an interface up with a
    /// routable address). The real check is cached for <see cref="ReachabilityCacheSeconds"/>, so reading it
    /// every frame is cheap. Setting it is the same as setting <see cref="InternetOverride"/>.
    /// </summary>
    public bool IsInternetReachable
    {
        get
        {
            if (InternetOverride is bool forced) return forced;
            double now = RealSeconds();
            if (!_probed || now - _probedAt >= ReachabilityCacheSeconds || now < _probedAt)
            {
                _probedAt = now;
                if (_probed && ProbeInBackground)
                {
                    // The last answer stands until the worker has the new one.
                    if (Interlocked.Exchange(ref _probing, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(_backgroundProbe ??= new BackgroundProbe(this), preferLocal: false);
                }
                else _reachable = NetworkProbe();
                _probed = true;
            }
            return Volatile.Read(ref _reachable);
        }
        set => InternetOverride = value;
    }

    /// <summary>After the first check, later ones run on a worker thread (the window: the system's interface list
    /// is read and parsed anew each time, which takes a frame's time and memory), and a read until it is done
    /// gives the last answer.</summary>
    public bool ProbeInBackground { get; init; }

    private int _probing;
    private BackgroundProbe? _backgroundProbe;

    private sealed class BackgroundProbe(AppServices app) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            bool reachable;
            try { reachable = app.NetworkProbe(); }
            catch (Exception) { reachable = true; } // a system that cannot tell must not lock the player out
            Volatile.Write(ref app._reachable, reachable);
            Volatile.Write(ref app._probing, 0);
        }
    }

    /// <summary>The real check; tests count its calls.</summary>
    internal Func<bool> NetworkProbe { get; init; } = NetworkReachability.HasUsableInterface;

    /// <summary>Monotonic real seconds for the reachability cache.</summary>
    internal Func<double> RealSeconds { get; init; } = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    // ---- focus ----

    /// <summary>A race pauses when the window loses focus or is minimised (the default); off for players who
    /// leave a race running on purpose.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Called by the host when the window's focus changes.</summary>
    public void NotifyFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>The window is on the screen: not minimised or hidden. The app goes to the background only when
    /// it is not; a window that merely lost the focus (another window in front for a moment) is still shown.</summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>Raised when the window is minimised or hidden (false) and when it is restored (true).</summary>
    public event Action<bool>? ShownChanged;

    /// <summary>Called by the host when the window is minimised or hidden, or restored.</summary>
    public void NotifyShown(bool shown)
    {
        if (IsShown == shown) return;
        IsShown = shown;
        ShownChanged?.Invoke(shown);
    }

    // ---- web addresses ----

    /// <summary>
    /// Starts a process and tells whether it started. By default the real one; tests and the headless host put
    /// one here that only records, so no browser opens.
    /// </summary>
    public Func<ProcessStartInfo, bool> ProcessStarter { get; init; } = StartProcess;

    /// <summary>
    /// Opens an absolute http or https address in the default browser. Anything else is refused with a
    /// warning. The browser is started directly, never through a shell, with the address as one argument.
    /// </summary>
    public bool OpenWebAddress(string address)
    {
        if (!TryGetWebAddress(address, out string uri, out string reason))
        {
            _log.Warning($"Refused to open the web address \"{Printable(address)}\": {reason}.");
            return false;
        }

        var command = OpenCommand(uri, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());
        try
        {
            if (ProcessStarter(command)) return true;
            _log.Warning($"Could not open {uri}: {command.FileName} did not start.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Warning($"Could not open {uri}: {command.FileName} failed to start ({e.Message}).");
        }
        return false;
    }

    /// <summary>Accepts only absolute http(s) addresses with a host and no spaces or control characters.</summary>
    internal static bool TryGetWebAddress(string? address, out string uri, out string reason)
    {
        uri = "";
        reason = "";
        if (string.IsNullOrEmpty(address)) return Refuse("it is empty", out reason);
        foreach (char c in address)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return Refuse("it contains spaces or control characters", out reason);
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed))
            return Refuse("it is not an absolute address", out reason);
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return Refuse("only http and https addresses are opened", out reason);
        if (string.IsNullOrEmpty(parsed.Host)) return Refuse("it has no host", out reason);
        uri = parsed.AbsoluteUri;
        return true;
    }

    /// <summary>The command that hands an address to the desktop's default browser.</summary>
    internal static ProcessStartInfo OpenCommand(string uri, bool windows, bool macOS)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (windows)
        {
            // The URL protocol handler opens the default browser without cmd.exe.
            start.FileName = "rundll32.exe";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = macOS ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(uri);
        return start;
    }

    private static bool Refuse(string why, out string reason)
    {
        reason = why;
        return false;
    }

    private static bool StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process != null;
    }

    /// <summary>The address as it can go into a log line: control characters shown as '?', length capped.</summary>
    private static string Printable(string? address)
    {
        if (address is null) return "";
        var text = new StringBuilder(Math.Min(address.Length, 200));
        foreach (char c in address)
        {
            if (text.Length == 200) { text.Append('…'); break; }
            text.Append(char.IsControl(c) ? '?' : c);
        }
        return text.ToString();
    }

    private static string EntryAssemblyVersion()
    {
        string? version = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(version)) return "0.1.0";
        int plus = version.IndexOf('+');  // drop the build's source revision
        return plus > 0 ? version[..plus] : version;
    }
}
