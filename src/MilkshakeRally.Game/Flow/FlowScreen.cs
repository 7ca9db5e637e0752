using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Flow;

/// <summary>
/// One screen of the game scene: the panels that are up while it is (shown when it is entered, hidden when
/// it is left unless the next screen keeps them), and the panels that go for good when it is left. Its live
/// controls are its row of <see cref="ScreenTable"/>. Panels are looked up when the screen changes, so a
/// screen can be declared before the scene data fills in the controller's fields. What a screen does on being
/// entered (let the racers go, reset the start line …) is its own, after its panels are up.
/// </summary>
public sealed class FlowScreen
{
    private static readonly Func<SceneObject?>[] None = Array.Empty<Func<SceneObject?>>();

    private readonly Func<SceneObject?>[] _panels;
    private readonly Func<SceneObject?>[] _goneOnExit;
    private readonly Action<GameScreen>? _entered;

    /// <param name="entered">Called on entering, after the panels are shown, with the base screen that was up before.</param>
    public FlowScreen(GameScreen id, ScreenKind kind, ScreenLayer layer, Func<SceneObject?>[]? panels = null,
        Func<SceneObject?>[]? goneOnExit = null, Action<GameScreen>? entered = null)
    {
        Id = id;
        IsPopup = kind == ScreenKind.Popup;
        Layer = layer;
        _panels = panels ?? None;
        _goneOnExit = goneOnExit ?? None;
        _entered = entered;
    }

    public GameScreen Id { get; }

    /// <summary>A popup stacks above the screen under it; a base screen replaces the one before.</summary>
    public bool IsPopup { get; }

    /// <summary>How high the screen is drawn: a higher layer covers a lower one whatever came up first.</summary>
    public ScreenLayer Layer { get; }

    /// <summary>The controls that are live and shown on this screen.</summary>
    public ScreenControls Controls => ScreenTable.For(Id);

    /// <summary>Whether <paramref name="panel"/> is one that stays up while this screen is.</summary>
    public bool Keeps(SceneObject panel)
    {
        foreach (var p in _panels)
            if (ReferenceEquals(p(), panel)) return true;
        return false;
    }

    /// <summary>Shows this screen's panels, then does what entering it does.</summary>
    /// <param name="from">The base screen that was up before (for a popup, the one under it).</param>
    public void Enter(GameScreen from)
    {
        foreach (var p in _panels) p()?.SetActive(true);
        _entered?.Invoke(from);
    }

    /// <summary>Hides this screen's panels, except those <paramref name="next"/> keeps up.</summary>
    public void Exit(FlowScreen? next)
    {
        foreach (var p in _panels)
            if (p() is { } panel && (next is null || !next.Keeps(panel))) panel.SetActive(false);
        foreach (var p in _goneOnExit) p()?.SetActive(false);
    }
}
