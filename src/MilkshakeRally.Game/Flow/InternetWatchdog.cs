using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Time;

namespace MilkshakeRally.Game.Flow;

/// <summary>
/// Looks at the internet every <see cref="checkInterval"/> seconds of game time during a race. While it is
/// gone the game's time stands still, so the watchdog cannot look again: only a retry that finds the internet
/// lets time go on. <see cref="GameController"/> shows and hides the popup.
/// </summary>
public sealed class InternetWatchdog
{
    private readonly Clock _time;
    private readonly AppServices _app;
    private float checkInterval = 5;
    private float lastCheckTime;

    public InternetWatchdog(Clock time, AppServices app)
    {
        _time = time;
        _app = app;
    }

    /// <summary>What a check found.</summary>
    public enum Finding { NotDue, Offline, Online }

    /// <summary>Starts counting the interval from now.</summary>
    public void Restart() => lastCheckTime = _time.GameTime;

    /// <summary>Looks when the interval has passed; offline, the time scale goes to 0.</summary>
    public Finding Check()
    {
        if (_time.GameTime - lastCheckTime < checkInterval) return Finding.NotDue;
        lastCheckTime = _time.GameTime;
        if (_app.IsInternetReachable) return Finding.Online;
        _time.TimeScale = 0;
        return Finding.Offline;
    }

    /// <summary>Lets time go on again when the internet is back; false (and still frozen) when it is not.</summary>
    public bool TryResume()
    {
        if (!_app.IsInternetReachable) return false;
        Resume();
        return true;
    }

    /// <summary>Time goes on at its normal pace.</summary>
    public void Resume() => _time.TimeScale = 1;
}
