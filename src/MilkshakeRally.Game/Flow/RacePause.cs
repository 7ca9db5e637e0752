using MilkshakeRally.Game.Options;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Flow;

/// <summary>
/// Pauses a race: P or gamepad Start during a race, or the window losing focus (when
/// <see cref="Platform.Services.AppServices.PauseOnFocusLoss"/> is on), shows <see cref="pausePanel"/> and holds
/// game time, so racers, routines and delayed calls stand still. P, Start, Enter or a click on the panel goes
/// on; the panel's menu control goes back to the pre-race screen. A race that ends while paused lets go.
/// </summary>
public sealed class RacePause : Component
{
    private static readonly StaticRegistration<RacePause> Registration = new();

    /// <summary>The race pause of the game scene, while it is loaded.</summary>
    public static RacePause? instance => Registration.Value;

    /// <summary>The "Paused" overlay; hidden while the race runs.</summary>
    public SceneObject? pausePanel;

    private Action<bool>? _onFocus;
    private ActionTable? _actions;

    /// <summary>The race is paused.</summary>
    public bool isPaused { get; private set; }

    private static bool RaceOn => GameController.instance is { isRaceStarted: true };

    protected override void OnCreated() => Registration.TryRegister(this);

    protected override void OnEnabled()
    {
        _onFocus ??= OnFocusChanged;
        App.FocusChanged += _onFocus;
    }

    protected override void OnDisabled()
    {
        if (_onFocus is not null) App.FocusChanged -= _onFocus;
        Resume();
    }

    protected override void OnFrame()
    {
        bool toggle = (_actions ??= GameOptions.Of(Engine).Actions).IsPressed(Input, GameAction.Pause);
        if (isPaused)
        {
            // The options opened over the overlay keep the race paused until they are closed.
            if (!RaceOn) Resume();
            else if (toggle && GameController.instance?.CurrentScreen == GameScreen.Paused) Resume();
        }
        else if (toggle) Pause();
    }

    /// <summary>Pauses the race that is on; nothing outside a race.</summary>
    public void Pause()
    {
        if (isPaused || !RaceOn) return;
        isPaused = true;
        GameController.instance!.Flow.Push(GameScreen.Paused); // shows the overlay
        Time.Hold(this, held: true);
        Log.Info("Race paused.");
    }

    /// <summary>Goes on with the race where it stopped.</summary>
    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        GameController.instance?.Flow.Pop(GameScreen.Paused);
        pausePanel?.SetActive(false); // also when the scene and its controller are going
        Time.Hold(this, held: false);
        Log.Info("Race resumed.");
    }

    /// <summary>The menu control of the overlay: unpause and go back to the pre-race screen.</summary>
    public void BackToMenu()
    {
        Resume();
        GameController.instance?.BackToMenu();
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused && App.PauseOnFocusLoss) Pause();
    }
}
