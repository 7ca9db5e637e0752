using System.Numerics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// What the simulated SDKs put on the screen, for the renderer to draw and the input to act on: at most one
/// full-screen ad with its countdown and close control, the banners, and the consent dialog. Read it after
/// each frame; call <see cref="Close"/>, <see cref="ClickAd"/>, <see cref="ChooseConsent"/> and
/// <see cref="DismissConsent"/> from the main thread when the player acts. Countdowns run in real seconds,
/// whatever the time scale.
/// <para>
/// While it covers the game it takes the frame's input (<see cref="HandleInput"/>): the pointer on its controls,
/// and the keyboard and gamepad on a focus of its own. The consent dialog opens with neither choice focused, so
/// a stray Enter answers nothing: the first arrow, Tab or D-pad press focuses one (forward the first, back the
/// second), the next ones move between the two, Enter, Space and A choose the focused one, Esc, B and Back
/// close it unanswered. A full-screen ad's close control takes the focus once the countdown has ended (a rewarded ad's
/// early close only when the player moves the focus to it, so a stray press does not forfeit the reward);
/// Esc, B and Back press it whenever it is shown.
/// </para>
/// </summary>
public sealed class AdOverlay
{
    /// <summary>The title every full-screen ad shows.</summary>
    public const string Title = "Advertisement — simulated";

    public const string ConsentTitle = "Your privacy (simulated)";
    public const string ConsentMessage =
        "Milkshake Rally and its ad partners would like to use data from this device to show you ads that suit you. "
        + "You can say no and still play.";
    public const string ConsentChoiceLabel = "Consent";
    public const string DoNotConsentChoiceLabel = "Do not consent";

    /// <summary>Said when a rewarded ad is closed before its countdown ended.</summary>
    public const string ClosedEarlyNotice = "No reward: the video was closed early";

    /// <summary>Said when the reward of a rewarded ad comes.</summary>
    public const string RewardEarnedNotice = "Reward earned";

    /// <summary>How long a notice stays on the screen, in real seconds.</summary>
    public const float NoticeSeconds = 3f;

    private const double Epsilon = 1e-6;

    private readonly AdSimulator _sim;
    private readonly List<BannerView> _banners = new();
    private IFullScreenAdOwner? _owner;
    private double _shownAt;
    private bool _countdownDone;
    private ConsentForm? _consentForm;
    private bool _closeFocused;
    private Vector2 _lastPointer = new(float.NaN);

    internal AdOverlay(AdSimulator sim) => _sim = sim;

    /// <summary>Raised with true when a full-screen ad comes up and false when it goes (main thread).</summary>
    internal event Action<bool>? FullScreenChanged;

    // ---- the screen ----

    /// <summary>The screen size in pixels that banners are laid out on; the renderer keeps it current.</summary>
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    public void SetScreenSize(int width, int height)
    {
        if (width > 0) ScreenWidth = width;
        if (height > 0) ScreenHeight = height;
    }

    /// <summary>True while something the player must deal with covers the game: input should not reach it.</summary>
    public bool BlocksInput => _owner is not null || _consentForm is not null;

    // ---- full-screen ad ----

    public bool IsFullScreenAdShown => _owner is not null;

    /// <summary>The kind of the ad that is up (meaningless when none is).</summary>
    public FullScreenAdKind Kind { get; private set; }

    /// <summary>The ad unit of the ad that is up ("" when none is).</summary>
    public string AdUnitId { get; private set; } = "";

    /// <summary>Length of the countdown of the ad that is up, in real seconds.</summary>
    public float CountdownSeconds { get; private set; }

    /// <summary>Real seconds left in the countdown, 0 when it has ended or no ad is up.</summary>
    public float SecondsLeft =>
        _owner is null ? 0f : (float)Math.Max(0, CountdownSeconds - (_sim.Now - _shownAt));

    /// <summary><see cref="SecondsLeft"/> rounded up, for the countdown label.</summary>
    public int WholeSecondsLeft => (int)Math.Ceiling(SecondsLeft - Epsilon);

    /// <summary>The countdown of the ad that is up has ended.</summary>
    public bool IsCountdownDone => _owner is not null && _countdownDone;

    /// <summary>The close control is shown: at any time for a rewarded ad (closing early forfeits the reward),
    /// once the countdown has ended for the others.</summary>
    public bool IsCloseShown => _owner is not null && (Kind == FullScreenAdKind.Rewarded || _countdownDone);

    /// <summary>The reward of the rewarded ad that is (or was last) up has come: its notice is on the way.</summary>
    public bool IsRewardEarned { get; private set; }

    /// <summary>A short line the SDK shows over the game for <see cref="NoticeSeconds"/> ("" when none is up):
    /// why a rewarded ad paid nothing, or that it paid.</summary>
    public string Notice => _sim.Now < _noticeUntil ? _notice : "";

    private string _notice = "";
    private double _noticeUntil = double.NegativeInfinity;

    private void Say(string notice)
    {
        _notice = notice;
        _noticeUntil = _sim.Now + NoticeSeconds;
    }

    internal void MarkRewardEarned()
    {
        IsRewardEarned = true;
        if (_owner is null) Say(RewardEarnedNotice); // the reward came after the ad had gone
    }

    /// <summary>The player pressed the close control. False, and nothing happens, while it is not shown.</summary>
    public bool Close()
    {
        if (!IsCloseShown) return false;
        var owner = _owner!;
        bool done = _countdownDone;
        if (Kind == FullScreenAdKind.Rewarded && !done) Say(ClosedEarlyNotice);
        _owner = null;
        _closeFocused = false;
        AdUnitId = "";
        CountdownSeconds = 0;
        _countdownDone = false;
        FullScreenChanged?.Invoke(false);
        owner.OnClosed(done);
        return true;
    }

    /// <summary>The player clicked the ad's content (not its close control).</summary>
    public void ClickAd() => _owner?.OnClicked();

    /// <summary>Puts a full-screen ad up; false when one is up already.</summary>
    internal bool TryPresent(FullScreenAdKind kind, string adUnitId, float seconds, IFullScreenAdOwner owner)
    {
        if (_owner is not null) return false;
        _owner = owner;
        _closeFocused = false;
        IsRewardEarned = false;
        Kind = kind;
        AdUnitId = adUnitId;
        CountdownSeconds = Math.Max(0, seconds);
        _shownAt = _sim.Now;
        _countdownDone = false;
        FullScreenChanged?.Invoke(true);
        return true;
    }

    /// <summary>Ends the countdown when its time has come; called once per frame.</summary>
    internal void Update()
    {
        if (_owner is null || _countdownDone) return;
        if (_sim.Now - _shownAt + Epsilon < CountdownSeconds) return;
        _countdownDone = true;
        _owner.OnCountdownDone();
        if (_sim.Settings.CloseWhenDone) Close();
    }

    // ---- banners ----

    /// <summary>Every banner view that exists, shown or hidden, in creation order; draw those that are
    /// <see cref="BannerView.IsVisible"/> at <see cref="BannerView.Layout"/>.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>How much of the bottom of the screen, in pixels, the banners along the bottom edge cover now
    /// (0 when none is on the screen): the game lays its interface out above it.</summary>
    public float BottomBannerHeight()
    {
        float h = 0f;
        for (int i = 0; i < _banners.Count; i++)
        {
            var b = _banners[i];
            if (!b.IsOnScreen || b.Position != BannerPosition.Bottom) continue;
            h = MathF.Max(h, b.Layout(ScreenWidth, ScreenHeight).Height);
        }
        return h;
    }

    internal void AddBanner(BannerView banner) => _banners.Add(banner);

    internal void RemoveBanner(BannerView banner) => _banners.Remove(banner);

    // ---- consent dialog ----

    public bool IsConsentDialogShown => _consentForm is not null;

    /// <summary>Which consent choice has the focus: true for consent, false for do not consent, null for neither.</summary>
    public bool? ConsentFocus { get; private set; }

    /// <summary>The full-screen ad's close control is shown and has the focus.</summary>
    public bool IsCloseFocused => IsCloseShown && (_closeFocused || _countdownDone);

    // ---- input ----

    /// <summary>
    /// Acts on this frame's input while the overlay covers the game (main thread, once a frame). Returns
    /// false, taking nothing, when nothing covers the game.
    /// </summary>
    public bool HandleInput(InputState input)
    {
        if (!BlocksInput) return false;
        var pointer = input.PointerPosition;
        bool pointerMoved = pointer != _lastPointer;
        _lastPointer = pointer;
        if (_consentForm is not null)
        {
            var (yes, no) = AdOverlayLayout.ConsentButtons(ScreenWidth, ScreenHeight);
            if (pointerMoved && yes.Contains(pointer)) ConsentFocus = true;
            else if (pointerMoved && no.Contains(pointer)) ConsentFocus = false;
            if (input.PointerPressed && yes.Contains(pointer)) ChooseConsent(true);
            else if (input.PointerPressed && no.Contains(pointer)) ChooseConsent(false);
            else if (Confirm(input) && ConsentFocus is { } focused) ChooseConsent(focused);
            else if (Back(input)) DismissConsent();
            else if (MovedBack(input)) ConsentFocus = ConsentFocus is null ? false : !ConsentFocus;
            else if (Moved(input)) ConsentFocus = ConsentFocus is null || !ConsentFocus.Value;
            return true;
        }
        if (_owner is not null)
        {
            var close = AdOverlayLayout.CloseButton(ScreenWidth);
            if (IsCloseShown && ((pointerMoved && close.Contains(pointer)) || Moved(input))) _closeFocused = true;
            if (IsCloseShown && ((input.PointerPressed && close.Contains(pointer)) || Back(input) || (IsCloseFocused && Confirm(input))))
                Close();
            else if (input.PointerPressed && AdOverlayLayout.AdCard(ScreenWidth, ScreenHeight).Contains(pointer)) ClickAd();
        }
        return true;
    }

    private static bool Confirm(InputState i) => i.IsPressed(Key.Enter) || i.IsPressed(Key.Space) || i.IsPressed(Key.GamepadSouth);

    private static bool Back(InputState i) => i.IsPressed(Key.Escape) || i.IsPressed(Key.GamepadEast) || i.IsPressed(Key.GamepadBack);

    private static bool MovedBack(InputState i) =>
        (i.IsPressed(Key.Tab) && (i.IsHeld(Key.LeftShift) || i.IsHeld(Key.RightShift)))
        || i.IsPressed(Key.Left) || i.IsPressed(Key.Up) || i.IsPressed(Key.GamepadLeft) || i.IsPressed(Key.GamepadUp);

    private static bool Moved(InputState i) =>
        i.IsPressed(Key.Tab) || i.IsPressed(Key.Left) || i.IsPressed(Key.Right) || i.IsPressed(Key.Up) || i.IsPressed(Key.Down)
        || i.IsPressed(Key.GamepadLeft) || i.IsPressed(Key.GamepadRight) || i.IsPressed(Key.GamepadUp) || i.IsPressed(Key.GamepadDown);

    /// <summary>The player picked one of the consent dialog's two choices.</summary>
    public void ChooseConsent(bool consent)
    {
        var form = _consentForm;
        if (form is null) return;
        _consentForm = null;
        form.Answer(consent);
    }

    /// <summary>The player closed the consent dialog without choosing (the back key).</summary>
    public void DismissConsent()
    {
        var form = _consentForm;
        if (form is null) return;
        _consentForm = null;
        form.Answer(null);
    }

    internal bool TryShowConsent(ConsentForm form)
    {
        if (_consentForm is not null) return false;
        _consentForm = form;
        ConsentFocus = null;
        return true;
    }

    internal void ClearConsent() => _consentForm = null;
}
