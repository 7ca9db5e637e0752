using System.Globalization;
using MilkshakeRally.Game.Progression;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>
/// The game's ad façade: starts the direct ad SDK, paces interstitials with a cool-down, takes rewarded-ad
/// requests with the callback that grants the reward, keeps an app-open ad loaded and runs the small and
/// MREC banners. Interstitials and rewarded ads themselves go through <see cref="MaxAds"/>. Lives on a
/// keep-alive object of the splash scene, so one façade serves the app from launch to exit.
/// </summary>
public sealed class AdManager : Component
{
    private static readonly StaticRegistration<AdManager> Registration = new();
    private static readonly PerEngine<bool?> StartState = new();
    private static readonly PerEngine<RewardUserDelegate?> StoredReward = new();

    private const string AppOpenTestUnitId = "ca-app-pub-3940256099942544/9257395921";
    private const string BannerTestUnitId = "ca-app-pub-3940256099942544/6300978111";
    private const string MainMenuSceneName = "MainMenu";

    /// <summary>How long a loaded app-open ad counts as available.</summary>
    private static readonly TimeSpan AppOpenAdLifetime = TimeSpan.FromHours(4);

    private const float CloseInterstitialLoadingScreenSeconds = 0.5f;

    /// <summary>
    /// Start state of the direct ad SDK: no value = not started (or the last start failed), false = start
    /// requested, true = started. Gates test only whether it has a value.
    /// </summary>
    private static bool? _isInitialized
    {
        get => StartState.Value;
        set => StartState.Value = value;
    }

    /// <summary>Use the direct ad SDK's published test units instead of the app's own.</summary>
    public bool isTest = false;

    /// <summary>An app-open ad may be shown on the splash screen: set once one has loaded.</summary>
    public bool CanShowAppOpenOnSplash = false;

    public string SmallBannerAdUnitId = "";
    public string AppOpenAdUnitId = "";
    public string MRECBannerAdUnitId = "";

    private string smallBannerAdUnitId = "";
    private string appOpenAdUnitId = "";
    private string mrecBannerAdUnitId = "";
    private AppOpenAd? appOpenAd;
    private BannerView? SmallBanner;
    private BannerView? MRECBanner;

    /// <summary>The stored reward callback: the latest rewarded request's, until replaced or cleared.</summary>
    public static RewardUserDelegate? NotifyReward
    {
        get => StoredReward.Value;
        set => StoredReward.Value = value;
    }

    /// <summary>The first façade created, while it lives.</summary>
    public static AdManager? instance => Registration.Value;

    /// <summary>Cool-down time still to run, in seconds of game time.</summary>
    public float TimeSinceLastInterstitial = 30;

    /// <summary>The interstitial cool-down is running.</summary>
    public bool interstitialShown = false;

    /// <summary>The rewarded waiting screen; it carries <see cref="Game.RewardedVideoLoadingScreen"/>.</summary>
    public SceneObject? RewardedVideoLoadingScreen;

    /// <summary>Since the last rewarded request, a rewarded ad has been handed to the mediation ad SDK for display.</summary>
    public bool isStartedPlayingVideo = false;

    public bool isRewardedVideoFailed = false;

    /// <summary>Length of the interstitial cool-down, in seconds.</summary>
    public int TimeToShowNextAd = 20;

    /// <summary>An app-open ad may be shown when the app returns to the foreground.</summary>
    public bool CanShowAppOpen = false;

    /// <summary>The interstitial waiting screen; it carries <see cref="InterstitialLoadingScreen"/>.</summary>
    public SceneObject? interstitialLoadingScreen;

    private DateTime AppOpenAdExpireTime;

    public bool RequestOpenAppAd = false;

    /// <summary>The small banner is on screen.</summary>
    public bool isShowingBanner = false;

    private Action<string>? _onSceneLoaded;
    private Action<AppState>? _onAppStateChanged;

    private DirectAdSdk Direct => Engine.Ads.Direct;

    private bool InternetReachable => App.IsInternetReachable;

    // ---- life ----

    protected override void OnCreated()
    {
        Registration.TryRegister(this);
        Object.KeepAlive = true;
        _onSceneLoaded = OnSceneLoaded;
        _onAppStateChanged = OnAppStateChanged;
        if (isTest)
        {
            appOpenAdUnitId = AppOpenTestUnitId;
            smallBannerAdUnitId = mrecBannerAdUnitId = BannerTestUnitId;
        }
        else
        {
            appOpenAdUnitId = AppOpenAdUnitId;
            smallBannerAdUnitId = SmallBannerAdUnitId;
            mrecBannerAdUnitId = MRECBannerAdUnitId;
        }
    }

    protected override void OnEnabled() => Engine.SceneLoaded += _onSceneLoaded;

    protected override void OnDisabled()
    {
        if (Object.Engine is not { } engine) return;
        engine.SceneLoaded -= _onSceneLoaded;
        engine.Ads.Direct.AppStateNotice -= _onAppStateChanged;
    }

    protected override void OnFirstFrame() => InitializeGoogleMobileAds();

    /// <summary>The interstitial cool-down runs in game time: it stands still while the time scale is 0.</summary>
    protected override void OnFrame()
    {
        if (!interstitialShown) return;
        TimeSinceLastInterstitial -= Time.FrameTime;
        if (TimeSinceLastInterstitial <= 0) interstitialShown = false;
    }

    private void OnSceneLoaded(string sceneName)
    {
        if (sceneName != MainMenuSceneName || !CheckForInternet()) return;
        if (MaxAds.instance is { isInitialized: false } max) max.InitializeMaxAds();
        if (!_isInitialized.HasValue) InitializeGoogleMobileAds();
    }

    // ---- the direct ad SDK's start ----

    /// <summary>Starts the direct ad SDK, at most once while a start is requested or done.</summary>
    public void InitializeGoogleMobileAds()
    {
        if (_isInitialized.HasValue) return;
        _isInitialized = false;
        LogDebugAndEvent("Google Mobile Ads Initializing.");
        Direct.Start(OnGoogleMobileAdsStarted);
    }

    private void OnGoogleMobileAdsStarted(SdkStartStatus? status)
    {
        if (status is null)
        {
            Log.Error("Google Mobile Ads initialization failed.");
            _isInitialized = null;
            return;
        }
        var adapters = status.Adapters;
        for (int i = 0; i < adapters.Count; i++)
        {
            string name = adapters[i].Key;
            var adapter = adapters[i].Value;
            if (adapter.State == AdapterState.NotReady)
                LogDebugAndEvent("QZL >> Adapter: " + adapter.Description + " not ready.Name=" + name);
            else
                LogDebugAndEvent("QZL >> Adapter: " + name + " is initialized.");
        }
        Log.Info("Google Mobile Ads initialization complete.");
        _isInitialized = true;
        CanShowAppOpen = true;
        LoadAppOpenAd();
        RequestSmallBanner();
        Direct.AppStateNotice += _onAppStateChanged;
    }

    // ---- interstitials ----

    /// <summary>Shows an interstitial when one is ready and the cool-down has run out; returns at once either way.</summary>
    public void ShowInrterstialAd()
    {
        if (interstitialShown)
        {
            LogDebugAndEvent("QZL >> Max:Interstial Time Not Reached");
            return;
        }
        var max = MaxAds.instance;
        if (max is null || !max.IsInterstitialReady())
        {
            LogDebugAndEvent("QZL >> Max:Interstial Not Available");
            return;
        }
        interstitialShown = true;
        CanShowAppOpen = false;  // given back when the interstitial is hidden or fails to show
        interstitialLoadingScreen?.SetActive(true);
        max.ShowInterstitialAd();
        HandleInterstitialAdFirebaseEvent();
        CallLater(nameof(CloseInterstitialLoadingScreen), CloseInterstitialLoadingScreenSeconds);
    }

    private void CloseInterstitialLoadingScreen() => interstitialLoadingScreen?.SetActive(false);

    // ---- rewarded ads ----

    /// <summary>
    /// Asks for a rewarded ad. Returns at once and never calls <paramref name="_delegate"/> itself: it becomes
    /// the stored reward callback, called only when the mediation ad SDK reports the reward earned.
    /// </summary>
    public void ShowRewardedAdWithDelegate(RewardUserDelegate _delegate)
    {
        isStartedPlayingVideo = false;
        RewardedVideoLoadingScreen?.SetActive(true);  // its screen polls for the ad and shows it
        LogDebugAndEvent("QZL >> Rewarded:ShowCall");
        NotifyReward = _delegate;
        var max = MaxAds.instance;
        if (max is null || max.isRewardedReadyToShow) return;
        max.LoadRewardedAd();
        HandleRewardedAdFirebaseEvent();
    }

    /// <summary>The mediation ad SDK reports the rewarded unit ready at this moment.</summary>
    public bool IsRewardedVideoAvailable() => MaxAds.instance?.IsRewardedAdReady() ?? false;

    /// <summary>Forgets the stored reward callback and takes the rewarded waiting screen down.</summary>
    public void CloseRewardedVideoLoading()
    {
        NotifyReward = null;
        RewardedVideoLoadingScreen?.SetActive(false);
    }

    // ---- services ----

    /// <summary>True unless the platform reports the internet as not reachable.</summary>
    public bool CheckForInternet() => InternetReachable;

    /// <summary>Writes one info line in the ad code's highlighted form.</summary>
    public void LogDebugAndEvent(string EventName) => Log.Info("<b><color=green>" + EventName + "</color></b>");

    public void HandleInterstitialAdFirebaseEvent()
    {
        Progress.Of(Engine).CountInterstitialShown();
    }

    public void HandleRewardedAdFirebaseEvent()
    {
        Progress.Of(Engine).CountRewardedNotReady();
    }

    public void firebaseEventsHandler()
    {
        Progress.Of(Engine).MarkInterstitialWatched();
    }

    // ---- app-open ads ----

    /// <summary>An app-open ad is loaded, can be shown now and is younger than four hours.</summary>
    public bool IsAppOpenAdAvailable => appOpenAd is not null && appOpenAd.CanShow() && App.LocalNow() < AppOpenAdExpireTime;

    /// <summary>Loads the next app-open ad, destroying the one held.</summary>
    public void LoadAppOpenAd()
    {
        if (!_isInitialized.HasValue) return;
        if (appOpenAd is not null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        LogDebugAndEvent("QZL >> Admob:AppOpen:LoadRequest");
        Direct.LoadAppOpenAd(appOpenAdUnitId, new AdLoadOptions(), OnAppOpenAdLoaded);
    }

    private void OnAppOpenAdLoaded(AppOpenAd? ad, AdError? error)
    {
        if (ad is null || error is not null)
        {
            // No new load is asked for: the app shows no further app-open ad until its next launch.
            LogDebugAndEvent("QZL >> Admob:AppOpen:FailedToLoad:Error:" + (error?.ToString() ?? ""));
            return;
        }
        LogDebugAndEvent("QZL >> Admob:AppOpen:Loaded:Response:" + (ad.ResponseInfo?.ToString() ?? ""));
        AppOpenAdExpireTime = App.LocalNow() + AppOpenAdLifetime;
        appOpenAd = ad;
        RegisterEventHandlers(ad);
        CanShowAppOpenOnSplash = true;
    }

    /// <summary>Shows the loaded app-open ad if it can be shown; the splash asks for it without other checks.</summary>
    public void ShowAppOpenAd()
    {
        if (!_isInitialized.HasValue) return;
        LogDebugAndEvent("QZL >> Admob:AppOpen:ShowCall");
        if (appOpenAd is not null && appOpenAd.CanShow())
        {
            LogDebugAndEvent("QZL >> Admob:AppOpen:Shown");
            appOpenAd.Show();
        }
        else LogDebugAndEvent("QZL >> Admob:AppOpen:NotAvailable");
    }

    private void OnAppStateChanged(AppState state)
    {
        LogDebugAndEvent("QZL >> Admob:AppOpen:StateChangedTo:" + (state == AppState.Foreground ? "Foreground" : "Background"));
        if (state == AppState.Foreground && IsAppOpenAdAvailable && CanShowAppOpen) ShowAppOpenAd();
    }

    private void RegisterEventHandlers(AppOpenAd ad)
    {
        ad.Paid += value => LogDebugAndEvent(string.Format(CultureInfo.InvariantCulture,
            "QZL >> Admob:AppOpen:Paid {0} {1}.", value.Amount, value.CurrencyCode));
        ad.ImpressionRecorded += () => LogDebugAndEvent("QZL >> Admob:AppOpen:RecordedImpression");
        ad.Clicked += () => LogDebugAndEvent("QZL >> Admob:AppOpen:Clicked");
        ad.ContentOpened += () => LogDebugAndEvent("QZL >> Admob:AppOpen:ContentOpened");
        ad.ContentClosed += () =>
        {
            LogDebugAndEvent("QZL >> Admob:AppOpen:FullScreenContentClosed");
            LoadAppOpenAd();
        };
        ad.FailedToOpenContent += error =>
        {
            LogDebugAndEvent("QZL >> Admob:AppOpen:FailedToOpenFullScreenContent:Error:" + (error?.ToString() ?? ""));
            LoadAppOpenAd();
        };
    }

    public void showAppOpenAdWithColdStart() => CanShowAppOpenOnSplash = true;

    // ---- the small banner ----

    /// <summary>Creates the small banner if needed and loads it, hidden.</summary>
    public void RequestSmallBanner()
    {
        Log.Info("QZL >> Admob:Request: Banner");
        if (!_isInitialized.HasValue || !InternetReachable) return;
        LogDebugAndEvent("QZL >> Admob:Banner:LoadRequest");
        if (SmallBanner is null) CreateSmallBannerView();
        if (SmallBanner is null) return;
        ListenToAdEvents();  // on every request: a view asked for twice reports each notice twice
        SmallBanner.Load(new AdLoadOptions());
        SmallBanner.Hide();
    }

    public void CreateSmallBannerView()
    {
        Log.Info("QZL >> Admob:Create: Small Banner");
        if (!InternetReachable) return;
        if (SmallBanner is not null) DestroyAd();
        var size = Direct.AnchoredAdaptiveBannerSize(BannerSize.ScreenWidth);
        SmallBanner = Direct.CreateBannerView(smallBannerAdUnitId, size, BannerPosition.Bottom);
    }

    private void ListenToAdEvents()
    {
        var banner = SmallBanner!;
        banner.Loaded += OnSmallBannerLoaded;
        banner.LoadFailed += OnSmallBannerLoadFailed;
        banner.Paid += OnSmallBannerPaid;
        banner.ImpressionRecorded += OnSmallBannerImpression;
        banner.Clicked += OnSmallBannerClicked;
        banner.ContentOpened += OnSmallBannerOpened;
        banner.ContentClosed += OnSmallBannerClosed;
    }

    /// <summary>Puts the small banner on screen during a race.</summary>
    public void ShowSmallBanner()
    {
        if (!_isInitialized.HasValue)
        {
            isShowingBanner = false;
            return;
        }
        if (isShowingBanner) return;
        LogDebugAndEvent("QZL >> Admob:SmallBanner:ShowCall");
        if (!InternetReachable) return;
        if (SmallBanner is null)
        {
            LogDebugAndEvent("QZL >> Admob:SmallBanner:NotAvailable");
            RequestSmallBanner();  // created and loaded but left hidden: the next show shows it
            return;
        }
        LogDebugAndEvent("QZL >> Admob:SmallBanner:Shown");
        SmallBanner.Show();
        isShowingBanner = true;
    }

    /// <summary>Takes the small banner off the screen (only with the internet reachable).</summary>
    public void HideSmallBanner()
    {
        LogDebugAndEvent("QZL >> Admob:SmallBanner:HideCall");
        if (!InternetReachable || SmallBanner is null) return;
        LogDebugAndEvent("QZL >> Admob:SmallBanner:Hidden");
        SmallBanner.Hide();
        isShowingBanner = false;
    }

    public void DestroyAd()
    {
        if (SmallBanner is null) return;
        LogDebugAndEvent("QZL >> Admob:SmallBanner:Destroyed");
        SmallBanner.Destroy();
        SmallBanner = null;
    }

    private void OnSmallBannerLoaded() =>
        LogDebugAndEvent("QZL >> Admob:SmallBanner:Loaded:WithResponse:  Width : " + SizeText(SmallBanner, width: true)
            + " Height : " + SizeText(SmallBanner, width: false) + " " + (SmallBanner?.ResponseInfo?.ToString() ?? ""));

    private void OnSmallBannerLoadFailed(AdError error) =>
        LogDebugAndEvent("QZL >> Admob:SmallBanner:FailedToLoad:WithResponse: " + (error?.ToString() ?? ""));

    private void OnSmallBannerPaid(PaidValue value) => LogDebugAndEvent(string.Format(CultureInfo.InvariantCulture,
        "QZL >> Admob:SmallBanner:Paid {0} {1}.", value.Amount, value.CurrencyCode));

    private void OnSmallBannerImpression() => LogDebugAndEvent("QZL >> Admob:SmallBanner:RecordedImpression");

    private void OnSmallBannerClicked() => LogDebugAndEvent("QZL >> Admob:SmallBanner:Clicked");

    private void OnSmallBannerOpened() => LogDebugAndEvent("QZL >> Admob:SmallBanner:ContentOpened");

    private void OnSmallBannerClosed() => LogDebugAndEvent("QZL >> Admob:SmallBanner:ContentClosed");

    // ---- the MREC banner ----

    public void RequestMRECBanner()
    {
        Log.Info("QZL >> Admob:Request: MREC Banner");
        if (!_isInitialized.HasValue || !InternetReachable) return;
        LogDebugAndEvent("QZL >> Admob:MREC:Banner:LoadRequest");
        if (MRECBanner is null) CreateMRECBannerView();
        if (MRECBanner is null) return;
        ListenToMRECAdEvents();
        MRECBanner.Load(new AdLoadOptions());
        MRECBanner.Hide();
    }

    public void CreateMRECBannerView()
    {
        Log.Info("QZL >> Admob:Create: MREC Banner");
        if (!InternetReachable) return;
        if (MRECBanner is not null) DestroyMRECAd();
        MRECBanner = Direct.CreateBannerView(mrecBannerAdUnitId, BannerSize.MediumRectangle, BannerPosition.BottomLeft);
    }

    private void ListenToMRECAdEvents()
    {
        var banner = MRECBanner!;
        banner.Loaded += OnMRECBannerLoaded;
        banner.LoadFailed += OnMRECBannerLoadFailed;
        banner.Paid += OnMRECBannerPaid;
        banner.ImpressionRecorded += OnMRECBannerImpression;
        banner.Clicked += OnMRECBannerClicked;
        banner.ContentOpened += OnMRECBannerOpened;
        banner.ContentClosed += OnMRECBannerClosed;
    }

    /// <summary>Shows the MREC banner on every call; it keeps no flag.</summary>
    public void ShowMRECBanner()
    {
        if (!_isInitialized.HasValue) return;
        LogDebugAndEvent("QZL >> Admob:MRECBanner:ShowCall");
        if (!InternetReachable) return;
        if (MRECBanner is null)
        {
            LogDebugAndEvent("QZL >> Admob:MRECBanner:NotAvailable");
            RequestMRECBanner();
            return;
        }
        LogDebugAndEvent("QZL >> Admob:MRECBanner:Shown");
        MRECBanner.Show();
    }

    public void HideMRECBanner()
    {
        LogDebugAndEvent("QZL >> Admob:MRECBanner:HideCall");
        if (!InternetReachable || MRECBanner is null) return;
        LogDebugAndEvent("QZL >> Admob:MRECBanner:Hidden");
        MRECBanner.Hide();
    }

    public void DestroyMRECAd()
    {
        if (MRECBanner is null) return;
        LogDebugAndEvent("QZL >> Admob:MRECBanner:Destroyed");
        MRECBanner.Destroy();
        MRECBanner = null;
    }

    private void OnMRECBannerLoaded() =>
        LogDebugAndEvent("QZL >> Admob:MRECBanner:Loaded:WithResponse:  Width : " + SizeText(MRECBanner, width: true)
            + " Height : " + SizeText(MRECBanner, width: false) + " " + (MRECBanner?.ResponseInfo?.ToString() ?? ""));

    private void OnMRECBannerLoadFailed(AdError error) =>
        LogDebugAndEvent("QZL >> Admob:MRECBanner:FailedToLoad:WithResponse: " + (error?.ToString() ?? ""));

    private void OnMRECBannerPaid(PaidValue value) => LogDebugAndEvent(string.Format(CultureInfo.InvariantCulture,
        "QZL >> Admob:MRECBanner:Paid {0} {1}.", value.Amount, value.CurrencyCode));

    private void OnMRECBannerImpression() => LogDebugAndEvent("QZL >> Admob:MRECBanner:RecordedImpression");

    private void OnMRECBannerClicked() => LogDebugAndEvent("QZL >> Admob:MRECBanner:Clicked");

    private void OnMRECBannerOpened() => LogDebugAndEvent("QZL >> Admob:MRECBanner:ContentOpened");

    private void OnMRECBannerClosed() => LogDebugAndEvent("QZL >> Admob:MRECBanner:ContentClosed");

    private static string SizeText(BannerView? banner, bool width)
    {
        if (banner is null) return "0";
        float pixels = width ? banner.WidthInPixels : banner.HeightInPixels;
        return pixels.ToString(CultureInfo.InvariantCulture);
    }
}
