using System.Numerics;
using System.Text;
using MilkshakeRally.Game.Content.Interface;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Progression;
using MilkshakeRally.Game.Racing;
using MilkshakeRally.Game.Tests.Ads;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Tests.Flow;

/// <summary>
/// A player who presses anything at any moment: random keys and gamepad buttons, clicks on random shown
/// controls, through the input state of the headless host, for a number of levels. To keep a level short the
/// race is cut: at a random moment of the race the player (and some rivals) are put a few metres before the
/// finish line and cross it under their own steam. After every frame the invariants of a clean game are
/// checked, and at every change of screen (and every sixtieth frame) the interface is held to the screen table; a broken one throws with the seed and a replay of the last presses.
/// </summary>
internal sealed class RandomPlayer : IDisposable
{
    private static readonly Key[] Keys =
    {
        Key.D1, Key.D2, Key.D3, Key.Space, Key.Enter, Key.Escape,
        Key.GamepadSouth, Key.GamepadEast, Key.GamepadWest, Key.GamepadNorth, Key.GamepadBack, Key.GamepadStart, Key.P,
        Key.Tab, Key.Left, Key.Right, Key.GamepadUp, Key.GamepadDown,
    };

    /// <summary>Seconds TAP TO START must have been up before the racers must stand ready on their start points.</summary>
    private const float SettleSeconds = 0.5f;

    private const int PickUpValue = 6;

    private readonly int _seed;
    private readonly Random _random;
    private readonly GameSceneFixture _game;
    private readonly List<string> _replay = new();
    private readonly List<Button> _buttons = new();
    private readonly int[] _shapeLevels = new int[12];
    private static readonly string[] ShapeKeys = Enum.GetValues<Shape>().Select(ProgressKeys.ShapeLevel).ToArray();

    private int _balance;
    private int _levelNo;
    private int _finishes;
    private int _paymentsSinceFinish;
    private float _tapUpSince = -1;
    private float _raceSince = -1;
    private bool _cutDone;
    private GameScreen _screen;

    public RandomPlayer(int seed)
    {
        _seed = seed;
        _random = new Random(seed);
        // Half the seeds start from a saved game somewhere further on: levels, shapes, balance and upgrades drawn.
        bool saved = _random.Next(2) == 0;
        _game = AdRig.Game(beforeLoad: saved ? host => DrawSavedGame(host.Engine.Store) : null);
        // Thirty frames a second, as on a slow device: half the frames of the other tests for the same play.
        _game.Host.FrameStep = 1f / 30f;
        for (int s = 0; s < _shapeLevels.Length; s++) _shapeLevels[s] = Store.ReadInt(ProgressKeys.ShapeLevel((Shape)s), 0);
        _balance = Store.ReadInt(ProgressKeys.Milkshake, 0);
        _levelNo = Store.ReadInt(ProgressKeys.LevelNo, 0);
        _screen = Gc.CurrentScreen;
        _game.Host.Engine.Log.AddSink(_errors);
    }

    private readonly ErrorCatcher _errors = new();

    /// <summary>Keeps the first error line (a thrown click handler is logged as one).</summary>
    private sealed class ErrorCatcher : ILogSink
    {
        public string? First { get; private set; }

        public void Write(LogLevel level, string text)
        {
            if (level == LogLevel.Error) First ??= text;
        }
    }

    private void DrawSavedGame(Platform.Storage.KeyValueStore store)
    {
        int shapes = _random.Next(2, 13);
        int total = shapes == 2 ? 2 : 3;
        store.WriteInt("FirstTime", 1);
        store.WriteInt(ProgressKeys.LevelNo, _random.Next(2, 30));
        store.WriteInt(ProgressKeys.UnlockedShapesCount, shapes);
        store.WriteInt(ProgressKeys.TotalUnlockParts, total);
        store.WriteInt(ProgressKeys.UnlockedParts, _random.Next(total));
        store.WriteInt(ProgressKeys.Milkshake, _random.Next(3000));
        foreach (var key in ShapeKeys) store.WriteInt(key, _random.Next(11));
        Note(0, $"saved game: level {store.ReadInt(ProgressKeys.LevelNo)}, {shapes} shapes, balance {store.ReadInt(ProgressKeys.Milkshake)}");
    }

    private GameController Gc => _game.Controller;
    private Platform.Storage.KeyValueStore Store => _game.Store;
    private float Now => _game.GameTime;

    public int Finishes => _finishes;

    /// <summary>Plays until <paramref name="levels"/> finishes or <paramref name="maxFrames"/> frames.</summary>
    public void Play(int levels, int maxFrames)
    {
        int frame = 0;
        for (; frame < maxFrames && _finishes < levels; frame++)
        {
            Act(frame);
            _game.Host.Engine.MakeCurrent();
            _game.Host.Step();
            Check(frame);
        }
        if (_finishes < levels) Fail($"only {_finishes} of {levels} levels finished in {frame} frames");
    }

    // ---- the presses ----

    private void Act(int frame)
    {
        var screen = Gc.CurrentScreen;
        if (screen == GameScreen.Race) CutTheRace(frame);

        // About one press every tenth of a second.
        if (_random.Next(3) != 0) return;
        var overlay = _game.Host.Engine.Ads.Overlay;
        if (overlay.BlocksInput)
        {
            // As in the window, the consent dialog and a full-screen ad take every press; sometimes the player
            // closes an ad early.
            if (overlay.IsConsentDialogShown)
            {
                bool consent = _random.Next(2) == 0;
                Note(frame, $"consent {consent}");
                overlay.ChooseConsent(consent);
            }
            else if (overlay.IsCloseShown && _random.Next(4) == 0 && overlay.Close()) Note(frame, "close the ad");
            return;
        }
        if (_random.Next(3) == 0)
        {
            var key = Keys[_random.Next(Keys.Length)];
            // The menu keys come less often, or few races would ever reach the line.
            if (key is Key.Escape or Key.GamepadBack && _random.Next(4) != 0) return;
            Note(frame, $"key {key}");
            _game.Host.PressKey(key);
            return;
        }
        ClickSomething(frame);
    }

    private void ClickSomething(int frame)
    {
        _buttons.Clear();
        foreach (var root in _game.Host.Engine.ActiveScene!.Roots) root.CollectInChildren(_buttons, includeInactive: false);
        foreach (var root in _game.Host.Engine.KeepAliveScene.Roots) root.CollectInChildren(_buttons, includeInactive: false);
        _buttons.RemoveAll(b => b.Clicked is null || !b.Object.ActiveInHierarchy);
        if (_buttons.Count == 0) return;
        var target = _buttons[_random.Next(_buttons.Count)];
        if (target.Object.Name == ControlNames.BackToMenu && _random.Next(4) != 0) return;
        // The options pages hold many controls and one way out: opened as often, they would eat the race time.
        if (target.Object.Name is ControlNames.OptionsButton or ControlNames.PauseOptions && _random.Next(6) != 0) return;
        var ui = _game.Host.Engine.Ui;
        if (!ui.TryGetScreenRect(target.Object, out var rect)) return;
        Note(frame, $"click {target.Object.Name}");
        var input = _game.Host.Engine.Input;
        input.MovePointer(rect.Center);
        input.PointerDown();
        input.PointerUp();
    }

    /// <summary>Puts the racers a few metres before the line once per race, then, if the player dawdles, on it.</summary>
    private void CutTheRace(int frame)
    {
        var finish = Gc.FinishPoint.Position;
        if (!_cutDone && Now - _raceSince > 0.2f && _random.Next(10) == 0)
        {
            _cutDone = true;
            float d = 1.5f + (float)_random.NextDouble() * 4f;
            Note(frame, $"cut: player {d:0.0} m before the line");
            Place(Gc.player.Anchor, finish, d);
            foreach (var ai in Gc.AIs)
                if (_random.Next(2) == 0) Place(ai.Anchor, finish, 1.2f + (float)_random.NextDouble() * 5f);
        }
        else if (_cutDone && Now - _raceSince > 8f && _random.Next(15) == 0)
        {
            Note(frame, "cut: player onto the line");
            Place(Gc.player.Anchor, finish, 0f);
        }
    }

    private static void Place(Platform.Scene.AnchorPoint racer, Vector3 finish, float before)
    {
        var p = racer.Position;
        racer.Position = new Vector3(p.X, finish.Y + 0.6f, finish.Z - before);
    }

    private void Note(int frame, string what) => _replay.Add($"{frame,6} {what}");

    // ---- the invariants ----

    private void Check(int frame)
    {
        var screen = Gc.CurrentScreen;
        if (screen == GameScreen.Race && _screen != GameScreen.Race && _raceSince < 0)
        {
            _raceSince = Now;
            _cutDone = false;
        }
        bool screenChanged = screen != _screen;
        if (screenChanged) Note(frame, $"  screen {screen}");
        _screen = screen;

        if (_errors.First is { } error) Fail($"error line: {error}");

        _frame = frame;
        var overlay = _game.Host.Engine.Ads.Overlay;
        if (overlay.IsFullScreenAdShown && overlay.Kind == Platform.Ads.FullScreenAdKind.Rewarded) _rewardedAdFrame = frame;
        if (Game.Options.OptionsPopup.instance is { ResetsDone: var resets } && resets != _resets)
        {
            // The player asked for a fresh start and confirmed it: the progress starts over from here.
            _resets = resets;
            Note(frame, "  progress reset");
            for (int s = 0; s < _shapeLevels.Length; s++) _shapeLevels[s] = Store.ReadInt(ShapeKeys[s], 0);
            _balance = Store.ReadInt(ProgressKeys.Milkshake, 0);
            _levelNo = Store.ReadInt(ProgressKeys.LevelNo, 0);
            if (_balance != 0 || _levelNo != 0) Fail($"reset left level {_levelNo}, balance {_balance}");
        }
        _balanceBefore = _balance;
        CheckBalance();
        CheckShapeLevels();
        CheckLevelNo();
        CheckPreRace();
        if ((screenChanged || frame % 60 == 0) && ScreenCheck.Violations(_game.Host, Gc) is [var first, ..]) Fail(first);
    }

    /// <summary>Frames after a rewarded ad was last on screen within which its grant may land.</summary>
    private const int RewardGrantFrames = 30;

    private int _frame, _rewardedAdFrame = -1000, _balanceBefore, _resets;

    private void CheckBalance()
    {
        int balance = Store.ReadInt(ProgressKeys.Milkshake, 0);
        if (balance < 0) Fail($"balance {balance} below zero");
        // A pick-up (1 + 5) taken as the player crosses the line, or walking on after it, is no payment.
        bool pickUp = balance - _balance == PickUpValue && _screen == GameScreen.FinishWait;
        if (balance > _balance && !Gc.isRaceStarted && !pickUp)
        {
            // Outside a race only a finish's reward adds milkshakes: once, the plain or the doubled amount.
            if (Gc.myPosition is < 1 or > 4) Fail($"paid {balance - _balance} with no place ({Gc.myPosition})");
            int reward = Gc.rewards[Gc.myPosition - 1];
            int paid = balance - _balance;
            if (paid != reward && paid != 2 * reward) Fail($"paid {paid} for place {Gc.myPosition} (reward {reward})");
            if (++_paymentsSinceFinish > 1) Fail($"paid a second time ({paid}) for one finish");
        }
        _balance = balance;
    }

    private void CheckShapeLevels()
    {
        int max = Gc.LevelUpgragesCurrency.Length;
        for (int s = 0; s < _shapeLevels.Length; s++)
        {
            int level = Store.ReadInt(ShapeKeys[s], 0);
            if (level < _shapeLevels[s]) Fail($"{(Shape)s} went down from level {_shapeLevels[s]} to {level}");
            if (level > _shapeLevels[s] + 1) Fail($"{(Shape)s} jumped from level {_shapeLevels[s]} to {level}");
            if (level > max) Fail($"{(Shape)s} at level {level}, above the maximum {max}");
            if (level == _shapeLevels[s] + 1)
            {
                // Bought: the balance fell by the price of that level, or a rewarded ad was just watched.
                int price = Gc.LevelUpgragesCurrency[_shapeLevels[s]];
                bool paid = _balanceBefore - Store.ReadInt(ProgressKeys.Milkshake, 0) == price;
                bool byAd = _frame - _rewardedAdFrame <= RewardGrantFrames;
                if (!paid && !byAd) Fail($"{(Shape)s} rose to level {level} unpaid");
            }
            _shapeLevels[s] = level;
        }
    }

    private void CheckLevelNo()
    {
        int levelNo = Store.ReadInt(ProgressKeys.LevelNo, 0);
        if (levelNo == _levelNo) return;
        if (levelNo != _levelNo + 1) Fail($"saved level went from {_levelNo} to {levelNo}");
        _levelNo = levelNo;
        _finishes++;
        _paymentsSinceFinish = 0;
        _raceSince = -1;
    }

    private void CheckPreRace()
    {
        if (!Gc.TapToStartButton.ActiveInHierarchy)
        {
            _tapUpSince = -1;
            return;
        }
        if (_tapUpSince < 0) _tapUpSince = Now;
        if (Now - _tapUpSince < SettleSeconds) return;

        if (Gc.isRaceStarted) Fail("the race flag is on under TAP TO START");
        if (Gc.UnlockScreen.ActiveInHierarchy) Fail("the unlock screen is up under TAP TO START");
        if (Gc.LevelWinPanel.ActiveInHierarchy) Fail("the level-complete panel is up under TAP TO START");
        if (Gc.GamePlayPanel.ActiveInHierarchy || Gc.switchButtonParent.ActiveInHierarchy) Fail("an in-race control is up under TAP TO START");
        CheckReady("player", Gc.player.racer, Gc.player.Enabled, Gc.player.Anchor.Position, Gc.playerStartPoint.Position);
        var starts = new[] { Gc.yellowStartPoint, Gc.greenStartPoint, Gc.redStartPoint };
        for (int i = 0; i < Gc.AIs.Length; i++)
            CheckReady($"rival {i}", Gc.AIs[i].racer, Gc.AIs[i].Enabled, Gc.AIs[i].Anchor.Position, starts[i].Position);
    }

    private void CheckReady(string who, ShapeShifter racer, bool enabled, Vector3 at, Vector3 start)
    {
        if (enabled) Fail($"{who} is enabled under TAP TO START");
        if (racer.shape != Shape.Human || racer.IsTransitionPending) Fail($"{who} is {racer.shape} (pending: {racer.IsTransitionPending}) under TAP TO START");
        if (racer.moveSpeed != 0) Fail($"{who} has speed {racer.moveSpeed} under TAP TO START");
        if (racer.isCar || !racer.rb.IsKinematic) Fail($"{who} has vehicle physics on under TAP TO START");
        if (Vector3.Distance(at, start) > 0.01f) Fail($"{who} stands at {at}, not on its start point {start}");
    }

    private void Fail(string what)
    {
        var text = new StringBuilder();
        text.AppendLine($"Random player, seed {_seed}, after {_finishes} finishes, on {_screen}: {what}");
        text.AppendLine("Last presses (frame, what):");
        foreach (var line in _replay.Skip(Math.Max(0, _replay.Count - 40))) text.AppendLine(line);
        throw new InvalidOperationException(text.ToString());
    }

    public void Dispose() => _game.Dispose();
}
