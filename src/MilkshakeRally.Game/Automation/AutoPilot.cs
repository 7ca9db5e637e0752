using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Progression;
using MilkshakeRally.Game.Racing;
using MilkshakeRally.Game.Track;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Automation;

/// <summary>
/// Plays the game by itself: taps to start, presses the shape buttons with the rivals' decision rules, takes
/// the plain reward and moves on, for a given number of levels. It reads the screen that is up and presses
/// the same buttons a player would there, and waits out the ads that come up between them.
/// </summary>
public sealed class AutoPilot : Component
{
    /// <summary>How often the best bot looks at the track; quicker than a rival, so it races well.</summary>
    private const float DecisionSeconds = 0.5f;

    /// <summary>How often the average bot looks, and how long after the start it looks first: a rival's default clock.</summary>
    private const float AverageDecisionSeconds = 2f;

    /// <summary>A race that takes longer than this is reported as stuck.</summary>
    public const float RaceTimeoutSeconds = 300f;

    private readonly List<LevelReport> _reports = new();
    private float _nextDecision;
    private float _raceStart = -1;
    private int _levelAtRaceStart;
    private int _pendingPlace, _pendingReward;
    private float _pendingSeconds;
    private AnchorPoint? _origin;

    /// <summary>Levels to play before quitting; 0 plays on forever.</summary>
    public int levels;

    /// <summary>How well the bot races.</summary>
    public BotSkill skill = BotSkill.Best;

    public IReadOnlyList<LevelReport> Reports => _reports;

    /// <summary>Set when a race did not finish within <see cref="RaceTimeoutSeconds"/>.</summary>
    public bool Stuck { get; private set; }

    /// <summary>With nobody to close them, full-screen ads close themselves when their countdown ends.</summary>
    protected override void OnCreated() => Engine.Ads.Settings = Engine.Ads.Settings with { CloseWhenDone = true };

    protected override void OnFrame()
    {
        if (WaitForAds()) return;
        var gc = GameController.instance;
        if (gc is null) return;

        // The level is reported once the next one is set up, under its loading cover or after.
        if (_pendingPlace > 0 && gc.Flow.Screen is GameScreen.Loading or GameScreen.PreRace)
        {
            _reports.Add(new LevelReport(_levelAtRaceStart + 1, _pendingPlace, _pendingReward,
                Progress.Of(Engine).Balance, gc.UnlockedShapesCount, _pendingSeconds));
            _pendingPlace = 0;
            if (levels > 0 && _reports.Count >= levels)
            {
                App.Quit();
                return;
            }
        }

        switch (gc.CurrentScreen)
        {
            case GameScreen.RateUsPopup:
                Press(gc.rateUsPopup, ControlNames.Later);
                break;
            case GameScreen.Unlock:
                if (!Press(gc.UnlockScreen, ControlNames.Claim)) Press(gc.UnlockScreen, ControlNames.Continue);
                break;
            case GameScreen.LevelComplete:
                Press(gc.LevelWinPanel, ControlNames.NoThanks);
                break;
            case GameScreen.Race:
                Race(gc);
                break;
            case GameScreen.FinishWait when _raceStart >= 0:
                Finished(gc);
                break;
            case GameScreen.PreRace when _pendingPlace == 0:
                _levelAtRaceStart = gc.levelNo;
                gc.TapToStartButton.Get<Button>()?.Click();
                break;
        }
    }

    private void Race(GameController gc)
    {
        if (_raceStart < 0)
        {
            _raceStart = Time.GameTime;
            _nextDecision = skill == BotSkill.Average ? Time.GameTime + AverageDecisionSeconds : Time.GameTime;
            _origin = gc.player.Anchor;
        }
        if (Time.GameTime - _raceStart > RaceTimeoutSeconds)
        {
            Stuck = true;
            Log.Error($"Autoplay: the race of level {gc.levelNo + 1} did not finish within {RaceTimeoutSeconds} s.");
            App.Quit();
            return;
        }
        // Staying on foot, the bot cannot get past a wall or a boulder. Once every rival is home its place is
        // settled (last), so it then plays on as the best bot to end the level.
        if (skill == BotSkill.Never && !AllRivalsFinished(gc)) return;
        // The average bot decides in the first frame after its interval has passed, as a rival does.
        if (skill == BotSkill.Average ? Time.GameTime <= _nextDecision : Time.GameTime < _nextDecision) return;
        _nextDecision = Time.GameTime + (skill == BotSkill.Average ? AverageDecisionSeconds : DecisionSeconds);

        var racer = gc.player.racer;
        _origin = ShapeDecisions.ProbeOriginFor(racer, gc.player.Anchor, racer.shape) ?? _origin!;
        var rival = gc.AIs[0];
        var mask = rival.DecisionLayersToDetect;
        var ahead = Engine.Physics.RayCast(_origin.Position, _origin.Forward, rival.forwardlayersDetectionlength, mask);
        var below = Engine.Physics.RayCast(_origin.Position, -_origin.Up, rival.downwardlayersDetectionlength, mask);
        var choice = ShapeDecisions.Choose(GameLayers.Of(ahead), GameLayers.Of(below), gc.selectedShapes, racer.moveSpeed, Random);
        if (choice is not { } shape || shape == (int)racer.shape) return;
        foreach (var button in gc.SwitchShapesButtons)
        {
            if (button.shape != (Shape)shape || !button.Object.ActiveInHierarchy) continue;
            button._button.Click();
            return;
        }
    }

    private static bool AllRivalsFinished(GameController gc)
    {
        foreach (var ai in gc.AIs)
            if (ai.inRace) return false;
        return true;
    }

    private void Finished(GameController gc)
    {
        _pendingPlace = gc.myPosition;
        _pendingReward = gc.GetMyReward();
        _pendingSeconds = Time.GameTime - _raceStart;
        _raceStart = -1;
    }

    /// <summary>
    /// What covers the game is dealt with first, as a player would: the consent dialog is answered (no
    /// consent), and a full-screen ad is watched until its close control may be pressed.
    /// </summary>
    private bool WaitForAds()
    {
        var overlay = Engine.Ads.Overlay;
        if (overlay.IsConsentDialogShown)
        {
            overlay.ChooseConsent(consent: false);
            return true;
        }
        if (!overlay.IsFullScreenAdShown) return false;
        if (overlay.IsCountdownDone) overlay.Close();
        return true;
    }

    /// <summary>Clicks the named control inside <paramref name="panel"/> when both are showing.</summary>
    private static bool Press(SceneObject? panel, string control)
    {
        if (panel is null || !panel.ActiveInHierarchy) return false;
        var target = panel.FindInSubtree(control);
        if (target is null || !target.ActiveInHierarchy) return false;
        return target.Get<Button>()?.Click() ?? false;
    }
}
