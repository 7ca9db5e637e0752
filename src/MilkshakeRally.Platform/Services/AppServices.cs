namespace MilkshakeRally.Platform.Services;

/// <summary>Application services: version text, quitting, web addresses, local time, reachability, focus.</summary>
public sealed class AppServices
{
    private readonly DebugLog _log;

    public AppServices(DebugLog log) => _log = log;

    public string VersionText { get; init; } = "0.1.0";

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    public bool IsInternetReachable { get; set; } = true;

    public bool HasFocus { get; private set; } = true;

    public event Action<bool>? FocusChanged;

    public void NotifyFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    public bool OpenWebAddress(string address)
    {
        _log.Warning($"Cannot open {address} yet.");
        return false;
    }
}
