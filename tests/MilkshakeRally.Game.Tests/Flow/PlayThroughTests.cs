using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Racing;
using MilkshakeRally.Game.Tests.Ads;
using MilkshakeRally.Game.Track;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Tests.Flow;

/// <summary>
/// A new player's first three levels from the splash on, played with the keyboard alone and with a gamepad
/// alone: every press goes into the input state the window fills, never to a button directly. Ads close only
/// when the player presses their close control.
/// </summary>
public sealed class PlayThroughTests
{
    /// <summary>What a player presses: confirm, move the focus on and back, back/close, and the three shape buttons.</summary>
    public sealed record Controls(string Name, Key Confirm, Key Next, Key Previous, Key Back, Key[] Shapes)
    {
        public override string ToString() => Name;
    }

    public static readonly Controls Keyboard = new("keyboard", Key.Enter, Key.Tab, Key.Left, Key.Escape, [Key.D1, Key.D2, Key.D3]);

    public static readonly Controls Gamepad = new("gamepad", Key.GamepadSouth, Key.GamepadRight, Key.GamepadLeft, Key.GamepadEast,
        [Key.GamepadWest, Key.GamepadNorth, Key.GamepadEast]);

    public static TheoryData<Controls> Both => new() { Keyboard, Gamepad };

    [Theory]
    [MemberData(nameof(Both))]
    public void A_new_player_plays_three_levels_with_only(Controls controls)
    {
        using var host = new HeadlessHost();
        AdRig.Install(host, AdRig.Quick with { CloseWhenDone = false }, objects: false, answerConsent: false);
        GameScenes.Register(host.Engine.Catalog);
        host.Load(GameScenes.FirstBuildIndex);
        var player = new Player(host, controls);
        var overlay = host.Engine.Ads.Overlay;
        var store = host.Engine.Store;

        // The consent dialog of a new install: neither choice has the focus, so a confirm press answers nothing;
        // the keyboard focuses the first choice, the pad the other one.
        Assert.True(host.RunUntil(() => overlay.IsConsentDialogShown, 600), "no consent dialog");
        Assert.Null(overlay.ConsentFocus);
        player.Press(controls.Confirm);
        Assert.True(overlay.IsConsentDialogShown);
        player.Press(controls == Gamepad ? controls.Previous : controls.Next);
        Assert.Equal(controls == Keyboard, overlay.ConsentFocus);
        player.Press(controls.Confirm);
        Assert.False(overlay.IsConsentDialogShown);
        Assert.Equal(controls == Keyboard, host.Engine.Ads.Consent.UserConsented);

        // Level 1: start, race on the shape keys, unlock the next shape by an ad, claim it, double the reward.
        var gc = player.WaitForPreRace();
        player.StartAndRace();
        player.WaitFor(() => gc.getShapeBtn.ActiveInHierarchy && gc.continueBtn.ActiveInHierarchy);
        host.Step();
        Assert.Same(gc.continueBtn.Get<Button>(), host.Engine.Ui.FocusedButton);
        player.Press(controls.Previous);
        player.Confirm(gc.getShapeBtn.Get<Button>()!);
        player.WaitFor(() => gc.claimBtn.ActiveInHierarchy && gc.claimBtn.Get<Button>()!.IsFocused);
        Assert.Equal(3, store.ReadInt("UnlockedShapesCount"));
        player.Press(controls.Confirm);
        player.WaitFor(() => gc.LevelWinPanel.ActiveSelf && host.Find(ControlNames.NoThanks) is { ActiveInHierarchy: true });
        int before = store.ReadInt("Milkshake");
        int reward = gc.GetMyReward();
        host.Step();
        Assert.Equal(ControlNames.NoThanks, host.Engine.Ui.FocusedButton?.Object.Name);
        player.Press(controls.Previous);
        player.Confirm(gc.doubleRewardBtn);
        player.WaitFor(() => gc.levelNo == 1 && gc.TapToStartButton.ActiveSelf && !gc.loadingScreen.ActiveSelf);
        Assert.Equal(before + 2 * reward, store.ReadInt("Milkshake"));

        // Level 2: everything on the default focus.
        player.WaitForPreRace();
        player.StartAndRace();
        player.WaitFor(() => gc.continueBtn.ActiveInHierarchy || gc.claimBtn.ActiveInHierarchy);
        player.Press(controls.Confirm);
        player.WaitFor(() => host.Find(ControlNames.NoThanks) is { ActiveInHierarchy: true } n && n.Get<Button>()!.IsFocused);
        player.Press(controls.Confirm);

        // Level 3: the upgrade panel is up; buy the first upgrade the balance affords, then start.
        player.WaitForPreRace();
        Assert.Equal(2, gc.levelNo);
        var buy = gc.upgradeButtons.Select(u => u.upgradeButton).FirstOrDefault(b => b.IsRunning && b.Pressable);
        Assert.NotNull(buy);
        var card = gc.upgradeButtons.First(u => u.upgradeButton == buy);
        int level = store.ReadInt("Shape" + card.shape, 0);
        player.Confirm(buy);
        Assert.Equal(level + 1, store.ReadInt("Shape" + card.shape, 0));
        player.FocusOn(gc.TapToStartButton.Get<Button>()!);
        player.StartAndRace();
        player.WaitFor(() => gc.continueBtn.ActiveInHierarchy || gc.claimBtn.ActiveInHierarchy);
        player.Press(controls.Confirm);
        player.WaitFor(() => host.Find(ControlNames.NoThanks) is { ActiveInHierarchy: true } n && n.Get<Button>()!.IsFocused);
        player.Press(controls.Confirm);
        player.WaitForPreRace();
        Assert.Equal(3, gc.levelNo);
        Assert.Equal(0, player.StrayClicks);
        Assert.True(player.RateUsClosed >= 1); // after the second level always, by the back key
    }

    /// <summary>Presses keys or pad buttons only, and closes full-screen ads by their focused close control.</summary>
    private sealed class Player(HeadlessHost host, Controls controls)
    {
        private const int Patience = 60 * 120;
        private const int FramesPerDecision = 30;
        private AnchorPoint? _origin;

        public int RateUsClosed { get; private set; }

        /// <summary>Times a press went to a control other than the one the player meant.</summary>
        public int StrayClicks { get; private set; }

        private UiSystem Ui => host.Engine.Ui;

        public void Press(Key key)
        {
            host.PressKey(key);
            host.Step(2);
        }

        /// <summary>Moves the focus on until <paramref name="target"/> has it, then presses it.</summary>
        public void Confirm(Button target)
        {
            FocusOn(target);
            long clicks = target.RoutedClicks;
            Press(controls.Confirm);
            if (target.RoutedClicks == clicks) StrayClicks++;
        }

        public void FocusOn(Button target)
        {
            for (int i = 0; i < 12 && Ui.FocusedButton != target; i++) Press(controls.Next);
            Assert.Same(target, Ui.FocusedButton);
        }

        public GameController WaitForPreRace()
        {
            WaitFor(() => GameController.instance is { } gc && gc.TapToStartButton.ActiveSelf && !gc.loadingScreen.ActiveSelf
                          && !gc.isRaceStarted && !gc.LevelWinPanel.ActiveSelf);
            var controller = GameController.instance!;
            host.Step(); // the focus settles at the start of a frame, on what the player saw last
            Assert.Same(controller.TapToStartButton.Get<Button>(), Ui.FocusedButton);
            return controller;
        }

        /// <summary>Confirms on the pre-race screen and races to the finish, pressing a shape key when the ground ahead asks for it.</summary>
        public void StartAndRace()
        {
            var gc = GameController.instance!;
            Press(controls.Confirm);
            Assert.True(gc.isRaceStarted);
            WaitFor(() => gc.player.Enabled);
            _origin = null;
            for (int frame = 0; gc.isRaceStarted; frame++)
            {
                Assert.True(frame < Patience, "the race did not finish");
                if (frame % FramesPerDecision == 0) PressShapeKey(gc);
                else host.Step();
            }
            Assert.True(gc.myPosition == 1, $"place {gc.myPosition} on level {gc.levelNo} at {host.Engine.Time.GameTime} s, shape {gc.player.racer.shape}");
        }

        private void PressShapeKey(GameController gc)
        {
            var racer = gc.player.racer;
            // As the bot does: a shape without probes of its own looks from where the last one did.
            var origin = _origin = ShapeDecisions.ProbeOriginFor(racer, gc.player.Anchor, racer.shape) ?? _origin ?? gc.player.Anchor;
            var rival = gc.AIs[0];
            var mask = rival.DecisionLayersToDetect;
            var ahead = host.Engine.Physics.RayCast(origin.Position, origin.Forward, rival.forwardlayersDetectionlength, mask);
            var below = host.Engine.Physics.RayCast(origin.Position, -origin.Up, rival.downwardlayersDetectionlength, mask);
            int? choice = ShapeDecisions.Choose(GameLayers.Of(ahead), GameLayers.Of(below), gc.selectedShapes, racer.moveSpeed, host.Engine.Random);
            host.Step();
            if (choice is not { } shape || shape == (int)racer.shape) return;
            var buttons = gc.SwitchShapesButtons;
            for (int i = 0; i < buttons.Length; i++)
                if (buttons[i].shape == (Shape)shape && buttons[i].Object.ActiveInHierarchy)
                    host.PressKey(controls.Shapes[i]);
        }

        /// <summary>Runs frames until <paramref name="condition"/> holds, closing ads and the rate-us popup on the way.</summary>
        public void WaitFor(Func<bool> condition)
        {
            var overlay = host.Engine.Ads.Overlay;
            for (int frame = 0; ; frame++)
            {
                if (GameController.instance?.rateUsPopup is { ActiveInHierarchy: true })
                {
                    // "Later" shows a while after the popup opens; until then the back key has nothing to press.
                    if (host.Find(ControlNames.Later) is not { ActiveInHierarchy: true })
                    {
                        host.Step();
                        continue;
                    }
                    host.Step(); // the focus settles on the popup: on "Later", never on the rating link
                    Assert.True(Ui.FocusedButton!.IsBackControl);
                    Press(controls.Back); // "Later"
                    Assert.False(GameController.instance.rateUsPopup.ActiveSelf);
                    RateUsClosed++;
                    continue;
                }
                if (condition()) return;
                Assert.True(frame < Patience, $"waited too long: focus on {Ui.FocusedButton?.Object.Name}, order [{string.Join(", ", Ui.FocusOrder.Select(b => b.Object.Name))}], ad {overlay.IsFullScreenAdShown} {overlay.Kind}, win {GameController.instance?.LevelWinPanel.ActiveSelf}, unlock {GameController.instance?.UnlockScreen.ActiveSelf}");
                Assert.False(overlay.IsConsentDialogShown, "the consent dialog came back");
                if (overlay.IsCloseFocused) Press(controls.Confirm);
                else host.Step();
            }
        }
    }
}
