namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// The interstitials or the rewarded ads of the mediation ad SDK, by ad-unit id. Each unit holds at most one
/// loaded ad; a show uses it up, so a new load is needed after it. Showing a unit that is not ready fails
/// with a display-failed notice. A rewarded ad grants its reward only when its countdown runs out, and the
/// reward notice's place against the hidden notice depends on the simulation profile.
/// </summary>
public sealed class MediatedFullScreenAds
{
    private readonly MediationAdSdk _sdk;
    private readonly AdSimulator _sim;
    private readonly AdOverlay _overlay;
    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);

    internal MediatedFullScreenAds(MediationAdSdk sdk, AdSimulator sim, AdOverlay overlay, FullScreenAdKind kind)
    {
        _sdk = sdk;
        _sim = sim;
        _overlay = overlay;
        Kind = kind;
    }

    /// <summary><see cref="FullScreenAdKind.Interstitial"/> or <see cref="FullScreenAdKind.Rewarded"/>.</summary>
    public FullScreenAdKind Kind { get; }

    public event Action<string, MediatedAdDescription>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, MediatedAdDescription>? Displayed;
    public event Action<string, AdError, MediatedAdDescription>? DisplayFailed;
    public event Action<string, MediatedAdDescription>? Clicked;
    public event Action<string, MediatedAdDescription>? Hidden;
    public event Action<string, MediatedAdDescription>? RevenuePaid;

    /// <summary>The user earned the reward (rewarded ads only).</summary>
    public event Action<string, AdReward, MediatedAdDescription>? ReceivedReward;

    /// <summary>
    /// Loads an ad for <paramref name="adUnitId"/>; one loaded or load-failed notice follows. A load asked for
    /// while one is running is the same load; one asked for while an ad is ready sends the loaded notice again.
    /// </summary>
    public void Load(string adUnitId)
    {
        lock (_sdk.Gate)
        {
            string unit = adUnitId ?? "";
            if (unit.Length == 0)
            {
                PostLoadFailed(unit, new AdError(AdErrorCode.InvalidRequest, "The ad-unit id is empty."));
                return;
            }
            if (!_sdk.IsStarted)
            {
                PostLoadFailed(unit, new AdError(AdErrorCode.Internal, "The mediation ad SDK has not started."));
                return;
            }
            if (!_slots.TryGetValue(unit, out var slot)) _slots[unit] = slot = new Slot();
            if (slot.State == SlotState.Loading) return;
            if (slot.State == SlotState.Ready)
            {
                PostLoaded(unit, slot.Ad!);
                return;
            }
            slot.State = SlotState.Loading;
            int generation = ++slot.Generation;
            var error = _sim.DrawLoadOutcome();
            _sim.Schedule(_sim.LoadSeconds(), () => FinishLoad(unit, slot, generation, error));
        }
    }

    /// <summary>True when a show now would put an ad of <paramref name="adUnitId"/> on screen.</summary>
    public bool IsReady(string adUnitId)
    {
        lock (_sdk.Gate)
        {
            return adUnitId is not null && _slots.TryGetValue(adUnitId, out var slot) && slot.State == SlotState.Ready;
        }
    }

    /// <summary>
    /// Puts the loaded ad of <paramref name="adUnitId"/> on screen (displayed and revenue notices follow), or
    /// sends a display-failed notice. Call on the main thread.
    /// </summary>
    public void Show(string adUnitId, string? placement = null, string? customData = null)
    {
        lock (_sdk.Gate)
        {
            string unit = adUnitId ?? "";
            if (!_slots.TryGetValue(unit, out var slot) || slot.State != SlotState.Ready)
            {
                PostDisplayFailed(unit, new AdError(AdErrorCode.NotReady, "No ad is loaded for this ad unit."), EmptyInfo(unit, placement));
                return;
            }
            var ad = slot.Ad!;
            slot.State = SlotState.Empty;  // used up, whatever happens next
            slot.Ad = null;
            var shown = new MediatedAdDescription(unit, ad.Network, ad.RevenueUsd, placement);
            if (!_sim.IsOnline)
            {
                PostDisplayFailed(unit, AdSimulator.OfflineError(), shown);
                return;
            }
            if (_sim.Chance(_sim.Settings.DisplayFailureRate))
            {
                PostDisplayFailed(unit, new AdError(AdErrorCode.Internal, "The ad could not be displayed (simulated)."), shown);
                return;
            }
            var show = new Showing(this, unit, shown, Kind == FullScreenAdKind.Rewarded ? _sim.DrawRewardOrder() : RewardNoticeOrder.CloseWithoutReward);
            float seconds = Kind == FullScreenAdKind.Rewarded ? _sim.Settings.RewardedSeconds : _sim.Settings.InterstitialSeconds;
            if (!_overlay.TryPresent(Kind, unit, seconds, show))
            {
                PostDisplayFailed(unit, new AdError(AdErrorCode.AlreadyShowing, "Another full-screen ad is on screen."), shown);
                return;
            }
            _sdk.PostLocked("displayed", () => Displayed?.Invoke(unit, shown));
            _sdk.PostLocked("revenue paid", () => RevenuePaid?.Invoke(unit, shown));
        }
    }

    private void FinishLoad(string unit, Slot slot, int generation, AdError? error)
    {
        lock (_sdk.Gate)
        {
            if (slot.Generation != generation || slot.State != SlotState.Loading) return;
            error = _sim.OutcomeAtFinish(error);
            if (error is not null)
            {
                slot.State = SlotState.Empty;
                PostLoadFailed(unit, error);
                return;
            }
            slot.State = SlotState.Ready;
            slot.Ad = new MediatedAdDescription(unit, $"SimulatedNetwork{1 + _sim.NextSerial() % 3}", _sim.DrawRevenueMicros() / 1e6, null);
            PostLoaded(unit, slot.Ad);
        }
    }

    private void PostLoaded(string unit, MediatedAdDescription ad) => _sdk.PostLocked("loaded", () => Loaded?.Invoke(unit, ad));

    private void PostLoadFailed(string unit, AdError error) => _sdk.PostLocked("load failed", () => LoadFailed?.Invoke(unit, error));

    private void PostDisplayFailed(string unit, AdError error, MediatedAdDescription ad) =>
        _sdk.PostLocked("display failed", () => DisplayFailed?.Invoke(unit, error, ad));

    private void PostReward(string unit, MediatedAdDescription ad)
    {
        var s = _sim.Settings;
        var reward = new AdReward(s.RewardLabel, s.RewardAmount);
        _overlay.MarkRewardEarned();
        _sdk.Post("received reward", () => ReceivedReward?.Invoke(unit, reward, ad));
    }

    private static MediatedAdDescription EmptyInfo(string unit, string? placement) => new(unit, "", 0, placement);

    private enum SlotState { Empty, Loading, Ready }

    private sealed class Slot
    {
        public SlotState State;
        public int Generation;
        public MediatedAdDescription? Ad;
    }

    /// <summary>One ad on the overlay.</summary>
    private sealed class Showing : IFullScreenAdOwner
    {
        private readonly MediatedFullScreenAds _ads;
        private readonly string _unit;
        private readonly MediatedAdDescription _ad;
        private readonly RewardNoticeOrder _order;

        public Showing(MediatedFullScreenAds ads, string unit, MediatedAdDescription ad, RewardNoticeOrder order)
        {
            _ads = ads;
            _unit = unit;
            _ad = ad;
            _order = order;
        }

        public void OnCountdownDone()
        {
            if (_ads.Kind == FullScreenAdKind.Rewarded && _order == RewardNoticeOrder.RewardThenClose)
                _ads.PostReward(_unit, _ad);
        }

        public void OnClosed(bool countdownDone)
        {
            _ads._sdk.Post("hidden", () => _ads.Hidden?.Invoke(_unit, _ad));
            if (countdownDone && _ads.Kind == FullScreenAdKind.Rewarded && _order == RewardNoticeOrder.CloseThenReward)
                _ads.PostReward(_unit, _ad);
        }

        public void OnClicked() => _ads._sdk.Post("clicked", () => _ads.Clicked?.Invoke(_unit, _ad));
    }
}
