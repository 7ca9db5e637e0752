
namespace MilkshakeRally.Game.Flow;

/// <summary>
/// The screens of the game scene as states: one base screen (pre-race, shuffle, race, finish wait, unlock,
/// level complete, loading) and a stack of popups above it (paused, rate-us, internet, the ad waiting
/// screens). The stack is kept in drawing order: by layer, then the later above the earlier. The topmost
/// screen is <see cref="Current"/>. Every change of screen goes through here, and the screens show and hide
/// their own panels and do what entering them does on the way.
/// </summary>
public sealed class GameFlow
{
    private readonly FlowScreen?[] _screens = new FlowScreen?[Enum.GetValues<GameScreen>().Length];
    private readonly List<GameScreen> _popups = new(4);

    /// <param name="screenChanged">Called after every change of the base screen, with the new one.</param>
    public GameFlow(GameScreen start, IEnumerable<FlowScreen> screens, Action<GameScreen>? screenChanged = null)
    {
        _screenChanged = screenChanged;
        foreach (var s in screens) _screens[(int)s.Id] = s;
        if (Get(start).IsPopup) throw new ArgumentException($"{start} is a popup, not a base screen.", nameof(start));
        Screen = start;
    }

    private readonly Action<GameScreen>? _screenChanged;

    /// <summary>The base screen, under any popups.</summary>
    public GameScreen Screen { get; private set; }

    /// <summary>The topmost screen: the top popup, unless the base screen is drawn above it.</summary>
    public GameScreen Current =>
        _popups.Count > 0 && Get(_popups[^1]).Layer >= Get(Screen).Layer ? _popups[^1] : Screen;

    /// <summary>The popups up now, bottom first.</summary>
    public IReadOnlyList<GameScreen> Popups => _popups;

    /// <summary>Whether the popup <paramref name="popup"/> is up.</summary>
    public bool IsUp(GameScreen popup) => _popups.Contains(popup);

    /// <summary>Leaves the base screen for <paramref name="next"/>; popups stay where they are.</summary>
    public void GoTo(GameScreen next)
    {
        var to = Get(next);
        if (to.IsPopup) throw new ArgumentException($"{next} is a popup: put it up with Push.", nameof(next));
        if (next == Screen) return;
        var from = Screen;
        Get(from).Exit(to);
        Screen = next;
        _screenChanged?.Invoke(next);
        to.Enter(from);
    }

    /// <summary>Puts <paramref name="popup"/> on top; one already up stays where it is.</summary>
    public void Push(GameScreen popup)
    {
        var screen = Get(popup);
        if (!screen.IsPopup) throw new ArgumentException($"{popup} is a base screen: go to it with GoTo.", nameof(popup));
        if (_popups.Contains(popup)) return;
        int at = _popups.Count;
        while (at > 0 && Get(_popups[at - 1]).Layer > screen.Layer) at--;
        _popups.Insert(at, popup);
        screen.Enter(Screen);
    }

    /// <summary>Takes <paramref name="popup"/> down wherever it is in the stack; its panels are hidden even if it was not up.</summary>
    public void Pop(GameScreen popup)
    {
        var screen = Get(popup);
        if (!screen.IsPopup) throw new ArgumentException($"{popup} is a base screen.", nameof(popup));
        _popups.Remove(popup);
        screen.Exit(null);
    }

    private FlowScreen Get(GameScreen id) =>
        _screens[(int)id] ?? throw new ArgumentOutOfRangeException(nameof(id), id, "The flow has no such screen.");
}
