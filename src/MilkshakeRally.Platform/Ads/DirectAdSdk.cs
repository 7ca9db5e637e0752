namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// The simulated direct ad SDK: a start that reports its adapters, app-open ads, anchored banners and the
/// app's foreground and background notices. Use it from the main thread; its callbacks and notices come on
/// the main thread too, during <see cref="AdServices.Update"/>, never inside the call that caused them.
/// </summary>
public sealed class DirectAdSdk
{
    public const string DirectAdapterName = "SimulatedDirectNetwork";
    public const string PartnerAdapterName = "SimulatedPartnerNetwork";

    private const string UnitPrefix = "ca-app-pub-";

    private readonly AdSimulator _sim;
    private readonly AdOverlay _overlay;
    private readonly Func<string, bool> _isWellFormed = IsWellFormedAdUnitId;
    private bool _windowShown = true;
    private bool _fullScreenAdUp;
    private AppState _appState = AppState.Foreground;
    private SdkStartStatus? _status;

    internal DirectAdSdk(AdSimulator sim, AdOverlay overlay)
    {
        _sim = sim;
        _overlay = overlay;
        overlay.FullScreenChanged += up =>
        {
            _fullScreenAdUp = up;
            RaiseAppStateIfChanged();
        };
    }

    /// <summary>A start was asked for (it may still be running, or have failed).</summary>
    public bool IsStartRequested { get; private set; }

    /// <summary>A start has completed with a status.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Raised when the app goes to the background (its window minimised or hidden, or a full-screen ad
    /// came up) or comes back to the foreground. A window that only loses the focus stays in the foreground.</summary>
    public event Action<AppState>? AppStateNotice;

    /// <summary>
    /// Starts the SDK; <paramref name="onComplete"/> gets the adapters' statuses, or null when the start
    /// failed (a later start may succeed). Starting a started SDK completes again with the same status.
    /// </summary>
    public void Start(Action<SdkStartStatus?>? onComplete)
    {
        IsStartRequested = true;
        if (IsStarted)
        {
            var status = _status;
            _sim.Schedule(0, () => onComplete?.Invoke(status));
            return;
        }
        var s = _sim.Settings;
        bool fails = _sim.Chance(s.StartFailureRate);
        _sim.Schedule(s.StartSeconds, () =>
        {
            if (fails)
            {
                if (!IsStarted) IsStartRequested = false;
                onComplete?.Invoke(null);
                return;
            }
            IsStarted = true;
            _status ??= BuildStatus(_sim.Settings.ReadyAdapters);
            onComplete?.Invoke(_status);
        });
    }

    /// <summary>
    /// Loads an app-open ad; <paramref name="onLoaded"/> comes once, with the ad or with an error. The SDK
    /// must have been asked to start first.
    /// </summary>
    public void LoadAppOpenAd(string adUnitId, AdLoadOptions request, Action<AppOpenAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        AdError? error;
        if (!IsStartRequested) error = new AdError(AdErrorCode.Internal, "The direct ad SDK has not been started.");
        else if (!IsWellFormedAdUnitId(adUnitId)) error = new AdError(AdErrorCode.InvalidRequest, $"\"{adUnitId}\" is not a valid ad-unit id.");
        else error = _sim.DrawLoadOutcome();
        string unit = adUnitId ?? "";
        _sim.Schedule(_sim.LoadSeconds(), () =>
        {
            error = _sim.OutcomeAtFinish(error);
            if (error is not null)
            {
                onLoaded(null, error);
                return;
            }
            var response = new AdResponseInfo($"sim-app-open-{_sim.NextSerial()}", DirectAdapterName);
            onLoaded(new AppOpenAd(_sim, _overlay, unit, _sim.LocalNow(), response), null);
        });
    }

    /// <summary>Creates a banner view, shown at once and empty until a load succeeds.</summary>
    public BannerView CreateBannerView(string adUnitId, BannerSize size, BannerPosition position) =>
        new(_sim, _overlay, adUnitId, size, position, _isWellFormed);

    /// <summary>The anchored adaptive size for a banner <paramref name="width"/> pixels wide
    /// (<see cref="BannerSize.ScreenWidth"/>: the screen's width) in the current orientation.</summary>
    public BannerSize AnchoredAdaptiveBannerSize(int width) => BannerSize.AnchoredAdaptive(width);

    /// <summary>Ad-unit ids of this SDK read "ca-app-pub-&lt;digits&gt;/&lt;digits&gt;".</summary>
    public static bool IsWellFormedAdUnitId(string? adUnitId)
    {
        if (adUnitId is null || !adUnitId.StartsWith(UnitPrefix, StringComparison.Ordinal)) return false;
        int slash = adUnitId.IndexOf('/', UnitPrefix.Length);
        return slash > UnitPrefix.Length && slash < adUnitId.Length - 1
            && AllDigits(adUnitId.AsSpan(UnitPrefix.Length, slash - UnitPrefix.Length))
            && AllDigits(adUnitId.AsSpan(slash + 1));
    }

    /// <summary>The window was minimised or hidden, or restored (the engine forwards the application's notices).</summary>
    internal void NotifyWindowShown(bool shown)
    {
        _windowShown = shown;
        RaiseAppStateIfChanged();
    }

    private void RaiseAppStateIfChanged()
    {
        bool adCovers = _fullScreenAdUp && _sim.Settings.FullScreenAdsLeaveApp;
        var state = _windowShown && !adCovers ? AppState.Foreground : AppState.Background;
        if (state == _appState) return;
        _appState = state;
        _sim.Schedule(0, state == AppState.Foreground ? RaiseForeground : RaiseBackground);
    }

    private void RaiseForeground() => AppStateNotice?.Invoke(AppState.Foreground);

    private void RaiseBackground() => AppStateNotice?.Invoke(AppState.Background);

    private static SdkStartStatus BuildStatus(int readyAdapters)
    {
        var adapters = new List<KeyValuePair<string, AdapterStatus>>(2)
        {
            new(DirectAdapterName, readyAdapters >= 1
                ? new AdapterStatus(AdapterState.Ready, "Ready", 120)
                : new AdapterStatus(AdapterState.NotReady, "No ad network is reachable (simulated).", 0)),
            new(PartnerAdapterName, readyAdapters >= 2
                ? new AdapterStatus(AdapterState.Ready, "Ready", 340)
                : new AdapterStatus(AdapterState.NotReady, "Timed out while starting (simulated).", 10_000)),
        };
        return new SdkStartStatus(adapters);
    }

    private static bool AllDigits(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (c is < '0' or > '9') return false;
        return text.Length > 0;
    }
}
