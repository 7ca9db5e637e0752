/*
 * Drives the ad overlay with keys, gamepad and pointer, and checks what it answers, what it takes
 * from the game and what it tells the player. Most tests pair an AdFixture with an InputState of
 * their own and push input through Frame, which also runs the ad services' update. The test of the
 * interface underneath uses a real host instead, because it needs the engine to share input
 * between overlay and buttons. A consent form can only be shown after an information update and a
 * load, with a frame after each to deliver the callback.
 */
using System.Numerics;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;
using static MilkshakeRally.Platform.Tests.UI.SceneFixture;

namespace MilkshakeRally.Platform.Tests.Ads;

public sealed class AdOverlayInputTests
{
    /// <summary>One frame of input into the overlay: the keys tapped, and a pointer press where given.</summary>
    private static bool Frame(AdFixture fx, InputState input, Vector2? press = null, params Key[] keys)
    {
        foreach (var k in keys) input.Tap(k);
        if (press is { } at)
        {
            input.MovePointer(at);
            input.PointerDown();
            input.PointerUp();
        }
        input.BeginFrame();
        bool taken = fx.Ads.Overlay.HandleInput(input);
        fx.Frame();
        input.BeginFrame(); // the releases
        fx.Ads.Overlay.HandleInput(input);
        return taken;
    }

    private static bool Hover(AdFixture fx, InputState input, Vector2 at)
    {
        // The pointer moves without a press, so only the hover can change the focus.
        input.MovePointer(at);
        return Frame(fx, input);
    }

    /// <summary>
    /// Plays the steps, separated by spaces, and returns the choice: true, false, or null when the
    /// dialog was closed without one.
    /// </summary>
    private static bool? Answer(string how)
    {
        var fx = new AdFixture();
        var consent = fx.Ads.Consent;
        consent.UpdateConsentInformation(new ConsentUpdateRequest
        {
            DebugSettings = new ConsentDebugSettings { Geography = DebugGeography.Eea, HashedTestDeviceIds = ["0123456789ABCDEF0123456789ABCDEF"] },
        }, _ => { });
        fx.Frame();
        ConsentForm? form = null;
        consent.LoadForm((f, _) => form = f);
        fx.Frame();
        form!.Show(_ => { });
        var overlay = fx.Ads.Overlay;
        Assert.Null(overlay.ConsentFocus); // neither choice: a stray Enter answers nothing
        var input = new InputState();
        var (yes, no) = AdOverlayLayout.ConsentButtons(overlay.ScreenWidth, overlay.ScreenHeight);
        foreach (var step in how.Split(' '))
        {
            // Checked before each step, so only the last one may close the dialog.
            Assert.True(overlay.IsConsentDialogShown);
            // Input must be taken even when it changes nothing, such as Enter with no focus;
            // otherwise it would reach the game below.
            Assert.True(step switch
            {
                "click-no" => Frame(fx, input, no.Center),
                "click-yes" => Frame(fx, input, yes.Center),
                "hover-no" => Hover(fx, input, no.Center),
                _ => Frame(fx, input, null, Enum.Parse<Key>(step)),
            });
        }
        Assert.False(overlay.IsConsentDialogShown);
        return consent.UserConsented;
    }

    /// <summary>
    /// In the first row Enter, Space and GamepadSouth do nothing because no button has the focus;
    /// Tab then moves to consent and Enter answers yes. A second Tab goes on to the refusal.
    /// Hovering sets the focus too, and Tab after hover-no comes round to consent. Escape and
    /// GamepadEast leave the question open.
    /// </summary>
    [Theory]
    [InlineData("Enter Space GamepadSouth Tab Enter", true)]
    [InlineData("GamepadDown GamepadSouth", true)]
    [InlineData("Tab Tab Space", false)]
    [InlineData("GamepadLeft GamepadSouth", false)]
    [InlineData("Up Enter", false)]
    [InlineData("GamepadRight GamepadLeft GamepadDown GamepadSouth", true)]
    [InlineData("Right Left Enter", false)]
    [InlineData("click-no", false)]
    [InlineData("Tab click-yes", true)]
    [InlineData("hover-no Enter", false)]
    [InlineData("hover-no Tab Enter", true)]
    [InlineData("Escape", null)]
    [InlineData("GamepadEast", null)]
    public void The_consent_dialog_answers_keys_pad_and_pointer(string how, bool? consented) =>
        Assert.Equal(consented, Answer(how));

    [Fact]
    public void While_the_dialog_is_up_the_interface_under_it_gets_neither_keys_nor_the_pointer()
    {
        int clicks = 0;
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            // Start is as large as the screen, so the pointer would hover it if the dialog let the
            // pointer through.
            AddButton(canvas, "Start", 0, 0, 1280, 720, clicked: () => clicks++).OpensFocus = true;
            AddButton(canvas, "Other", 0, 700, 10, 10);
        });
        var ads = host.Engine.Ads;
        ads.Settings = AdSimulationSettings.For(AdSimulationProfile.Instant);
        ads.Consent.UpdateConsentInformation(new ConsentUpdateRequest
        {
            DebugSettings = new ConsentDebugSettings { Geography = DebugGeography.Eea, HashedTestDeviceIds = ["0123456789ABCDEF0123456789ABCDEF"] },
        }, _ => { });
        host.Step();
        ConsentForm? form = null;
        ads.Consent.LoadForm((f, _) => form = f);
        host.Step();
        form!.Show(_ => { });
        var start = host.Find("Start")!.Get<Button>()!;

        host.Engine.Input.MovePointer(new Vector2(640, 200));
        // Two Tabs reach the refusal in the dialog. Had they also reached the interface, the focus
        // would have left Start and the last check would fail.
        host.Press(Key.Tab);
        host.Press(Key.Tab);
        Assert.Null(host.Engine.Ui.HoveredButton);
        host.Press(Key.Enter); // "Do not consent", and nothing else
        Assert.Equal(false, ads.Consent.UserConsented);
        Assert.Equal(0, clicks);
        // The same key now clicks Start, which shows that the dialog alone held it back before.
        host.Press(Key.Enter);
        Assert.Equal(1, clicks);
        Assert.True(start.IsFocused);
    }

    [Fact]
    public void A_rewarded_ads_close_is_focused_only_when_moved_to_until_the_countdown_ends_and_back_closes_it()
    {
        var fx = new AdFixture();
        var ads = fx.Mediated(FullScreenAdKind.Rewarded);
        ads.Load("rewarded");
        fx.Frame();
        var overlay = fx.Ads.Overlay;
        var input = new InputState();

        // No time passes until the notice check, so the ad is still counting down and closing it
        // forfeits the reward.
        ads.Show("rewarded");
        Assert.True(overlay.IsCloseShown);
        Assert.False(overlay.IsCloseFocused);
        Assert.True(Frame(fx, input, null, Key.GamepadSouth)); // a stray press does not forfeit the reward
        Assert.True(overlay.IsFullScreenAdShown);
        // A click on the card counts as a click on the ad and does not close it.
        Assert.True(Frame(fx, input, AdOverlayLayout.AdCard(overlay.ScreenWidth, overlay.ScreenHeight).Center));
        Assert.Contains("clicked", fx.Notices);
        Assert.True(overlay.IsFullScreenAdShown);
        Frame(fx, input, null, Key.Tab);
        Assert.True(overlay.IsCloseFocused);
        Frame(fx, input, null, Key.Enter);
        Assert.False(overlay.IsFullScreenAdShown);
        Assert.False(Frame(fx, input, null, Key.Enter)); // nothing over the game: the input is the game's
        Assert.Equal(AdOverlay.ClosedEarlyNotice, overlay.Notice); // the player is told why nothing came
        Assert.False(overlay.IsRewardEarned);
        fx.Run(AdOverlay.NoticeSeconds + 0.1);
        Assert.Equal("", overlay.Notice);

        // A shown ad is used up, so the second half needs a fresh load.
        ads.Load("rewarded");
        fx.Frame();
        ads.Show("rewarded");
        // Once the countdown is over the close button has the focus without any Tab, since nothing
        // can be lost any more.
        fx.Run(overlay.CountdownSeconds + 0.2);
        Assert.True(overlay.IsCloseFocused);
        Frame(fx, input, null, Key.GamepadEast);
        Assert.False(overlay.IsFullScreenAdShown);
    }

    /// <summary>
    /// A reward that comes before the close is shown on the ad itself, so no notice follows. One
    /// that comes after the close has only the notice to announce it. When none comes, the player
    /// is told nothing, and the early-close notice stays away too because the countdown had ended.
    /// </summary>
    [Theory]
    [InlineData(RewardNoticeOrder.RewardThenClose, true, "")]
    [InlineData(RewardNoticeOrder.CloseThenReward, false, AdOverlay.RewardEarnedNotice)]
    [InlineData(RewardNoticeOrder.CloseWithoutReward, false, "")]
    public void Reward_earned_is_said_only_when_the_reward_notice_comes(RewardNoticeOrder order, bool earnedBeforeClose, string afterClose)
    {
        var fx = new AdFixture();
        var ads = fx.Mediated(FullScreenAdKind.Rewarded);
        fx.Ads.Settings = fx.Ads.Settings.WithRewardOrder(order);
        ads.Load("rewarded");
        fx.Frame();
        var overlay = fx.Ads.Overlay;
        ads.Show("rewarded");
        fx.Run(overlay.CountdownSeconds + 0.2);
        Assert.True(overlay.IsCountdownDone);
        Assert.Equal(earnedBeforeClose, overlay.IsRewardEarned);
        Assert.True(overlay.Close());
        // Gives a reward that follows the close time to arrive.
        fx.Run(0.2);
        Assert.Equal(order != RewardNoticeOrder.CloseWithoutReward, overlay.IsRewardEarned);
        Assert.Equal(afterClose, overlay.Notice);
    }
}
