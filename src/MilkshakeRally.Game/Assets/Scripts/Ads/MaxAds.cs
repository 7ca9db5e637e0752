using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Threading;

namespace MilkshakeRally.Game;

/// <summary>
/// Drives the mediation ad SDK: starts it, keeps one interstitial and one rewarded ad loaded, retries failed
/// loads with an exponential back-off, shows those ads when asked, and turns the SDK's notices into the
/// game's state (the interstitial cool-down, the app-open suppression and the reward callback of
/// <see cref="AdManager"/>). The SDK raises its notices on a thread of its own; every handler here runs on
/// the main thread, where the notice is handed over.
/// </summary>
public sealed class MaxAds : Component
{
    private static readonly StaticRegistration<MaxAds> Registration = new();

    private const string SdkUserId = "USER_ID";

    /// <summary>The back-off stops growing at 2^6 = 64 seconds.</summary>
    private const int MaxRetryExponent = 6;

    public string SDK_Key = "";
    public string InterstitialID = "";
    public string BannerID = "";
    public string RewardedID = "";
    public string AppOpenID = "";
    private int retryInterstitialAttempt = 0;
    private int retryRewardedAttempt = 0;

    /// <summary>The mediation banner was last asked to show (true) or to hide or go away (false).</summary>
    public bool isBannerShowing = false;

    /// <summary>The mediation ad SDK has reported that it has started.</summary>
    public bool isInitialized = false;

    /// <summary>A rewarded ad has loaded and has since not been hidden, failed to show or failed to load.</summary>
    public bool isRewardedReadyToShow = false;

    /// <summary>The first mediation driver created, while it lives.</summary>
    public static MaxAds? instance => Registration.Value;

    private MainThreadQueue? _mainThread;

    /// <summary>A start has been asked for and its notice has not come: a second ask must not subscribe twice.</summary>
    private bool _isStarting;

    private MediationAdSdk Sdk => Engine.Ads.Mediation;

    private bool InternetReachable => AdManager.instance?.CheckForInternet() ?? App.IsInternetReachable;

    protected override void OnCreated()
    {
        Registration.TryRegister(this);
        Object.KeepAlive = true;
        _mainThread = Engine.MainThread;
    }

    protected override void OnFirstFrame()
    {
        if (InternetReachable) InitializeMaxAds();
    }

    /// <summary>Hands a notice to the main thread; called on the SDK's notice thread.</summary>
    private void OnMain(Action handler) => _mainThread!.Post(handler);

    // ---- start ----

    public void InitializeMaxAds()
    {
        if (isInitialized || !InternetReachable || _isStarting) return;
        _isStarting = true;
        var sdk = Sdk;
        sdk.Started += info => OnMain(() => OnMaxSdkInitialized(info));
        sdk.SetUserId(SdkUserId);
        sdk.Start();
    }

    private void OnMaxSdkInitialized(MediationStartInfo info)
    {
        if (isInitialized) return;  // the SDK repeats its start notice to a second start
        _isStarting = false;
        isInitialized = true;
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    // ---- interstitials ----

    private void InitializeInterstitialAds()
    {
        var ads = Sdk.Interstitials;
        ads.Loaded += (unit, info) => OnMain(() => OnInterstitialLoadedEvent(unit, info));
        ads.LoadFailed += (unit, error) => OnMain(() => OnInterstitialLoadFailedEvent(unit, error));
        ads.Displayed += (unit, info) => OnMain(() => OnInterstitialDisplayedEvent(unit, info));
        ads.Clicked += (unit, info) => OnMain(() => OnInterstitialClickedEvent(unit, info));
        ads.Hidden += (unit, info) => OnMain(() => OnInterstitialHiddenEvent(unit, info));
        ads.DisplayFailed += (unit, error, info) => OnMain(() => OnInterstitialAdFailedToDisplayEvent(unit, error, info));
        LoadInterstitial();
    }

    private void LoadInterstitial() => Sdk.Interstitials.Load(InterstitialID);

    public bool IsInterstitialReady() => Sdk.Interstitials.IsReady(InterstitialID);

    /// <summary>Shows the interstitial if the SDK still reports it ready.</summary>
    public void ShowInterstitialAd()
    {
        var ads = Sdk.Interstitials;
        if (ads.IsReady(InterstitialID)) ads.Show(InterstitialID);
    }

    private void OnInterstitialLoadedEvent(string adUnitId, MediatedAdDescription adInfo)
    {
        retryInterstitialAttempt = 0;
        if (AdManager.instance is { } ads)
        {
            // Every load restarts the cool-down: the gap between interstitials is counted from here.
            ads.interstitialShown = true;
            ads.TimeSinceLastInterstitial = ads.TimeToShowNextAd;
        }
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError errorInfo)
    {
        retryInterstitialAttempt++;
        CallLater(nameof(LoadInterstitial), RetryDelay(retryInterstitialAttempt));
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, MediatedAdDescription adInfo) { }

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError errorInfo, MediatedAdDescription adInfo)
    {
        if (AdManager.instance is { } ads) ads.CanShowAppOpen = true;
        LoadInterstitial();
    }

    private void OnInterstitialClickedEvent(string adUnitId, MediatedAdDescription adInfo) { }

    private void OnInterstitialHiddenEvent(string adUnitId, MediatedAdDescription adInfo)
    {
        if (AdManager.instance is { } ads) ads.CanShowAppOpen = true;
        LoadInterstitial();
    }

    // ---- rewarded ads ----

    public void InitializeRewardedAds()
    {
        var ads = Sdk.Rewarded;
        ads.Loaded += (unit, info) => OnMain(() => OnRewardedAdLoadedEvent(unit, info));
        ads.LoadFailed += (unit, error) => OnMain(() => OnRewardedAdLoadFailedEvent(unit, error));
        ads.Displayed += (unit, info) => OnMain(() => OnRewardedAdDisplayedEvent(unit, info));
        ads.Clicked += (unit, info) => OnMain(() => OnRewardedAdClickedEvent(unit, info));
        ads.RevenuePaid += (unit, info) => OnMain(() => OnRewardedAdRevenuePaidEvent(unit, info));
        ads.Hidden += (unit, info) => OnMain(() => OnRewardedAdHiddenEvent(unit, info));
        ads.DisplayFailed += (unit, error, info) => OnMain(() => OnRewardedAdFailedToDisplayEvent(unit, error, info));
        ads.ReceivedReward += (unit, reward, info) => OnMain(() => OnRewardedAdReceivedRewardEvent(unit, reward, info));
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => Sdk.Rewarded.Load(RewardedID);

    public bool IsRewardedAdReady() => Sdk.Rewarded.IsReady(RewardedID);

    /// <summary>Shows the rewarded ad if the SDK reports it ready; otherwise changes nothing.</summary>
    public void ShowRewardedAd()
    {
        var ads = Sdk.Rewarded;
        if (!ads.IsReady(RewardedID)) return;
        if (AdManager.instance is { } manager)
        {
            manager.CanShowAppOpen = false;
            manager.isStartedPlayingVideo = true;
        }
        ads.Show(RewardedID);
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, MediatedAdDescription adInfo)
    {
        retryRewardedAttempt = 0;
        isRewardedReadyToShow = true;
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError errorInfo)
    {
        isRewardedReadyToShow = false;
        retryRewardedAttempt++;
        CallLater(nameof(LoadRewardedAd), RetryDelay(retryRewardedAttempt));
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, MediatedAdDescription adInfo) { }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError errorInfo, MediatedAdDescription adInfo)
    {
        if (AdManager.instance is { } ads) ads.CanShowAppOpen = true;
        isRewardedReadyToShow = false;
        LoadRewardedAd();
    }

    private void OnRewardedAdClickedEvent(string adUnitId, MediatedAdDescription adInfo) { }

    private void OnRewardedAdHiddenEvent(string adUnitId, MediatedAdDescription adInfo)
    {
        if (AdManager.instance is { } ads) ads.CanShowAppOpen = true;
        isRewardedReadyToShow = false;
        LoadRewardedAd();
    }

    /// <summary>The user earned the reward: the stored callback is called, and stays stored.</summary>
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, MediatedAdDescription adInfo)
    {
        Log.Info("Rewarded user: " + reward.Amount + " " + reward.Label);
        AdManager.NotifyReward?.Invoke();
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, MediatedAdDescription adInfo) { }

    // ---- the mediation banner (nothing in the game sets it up) ----

    private void InitiliazeBannerAd()
    {
        var banners = Sdk.Banners;
        banners.Loaded += (unit, info) => OnMain(() => OnBannerAdLoadedEvent(unit, info));
        banners.LoadFailed += (unit, error) => OnMain(() => OnBannerAdLoadFailedEvent(unit, error));
        banners.Clicked += (unit, info) => OnMain(() => OnBannerAdClickedEvent(unit, info));
        banners.RevenuePaid += (unit, info) => OnMain(() => OnBannerAdRevenuePaidEvent(unit, info));
        banners.Expanded += (unit, info) => OnMain(() => OnBannerAdExpandedEvent(unit, info));
        banners.Collapsed += (unit, info) => OnMain(() => OnBannerAdCollapsedEvent(unit, info));
        LoadBannerAd();
    }

    public void LoadBannerAd()
    {
        var banners = Sdk.Banners;
        banners.Create(BannerID, BannerPosition.TopLeft);
        banners.SetBackgroundColor(BannerID, new AdColor(0, 0, 0, 0));
        HideBannerAd();
    }

    public void ShowBannerAd()
    {
        isBannerShowing = true;
        Sdk.Banners.Show(BannerID);
    }

    public void HideBannerAd()
    {
        isBannerShowing = false;
        Sdk.Banners.Hide(BannerID);
    }

    public void DestroyBannerAd()
    {
        isBannerShowing = false;
        Sdk.Banners.Destroy(BannerID);
    }

    private void OnBannerAdLoadedEvent(string adUnitId, MediatedAdDescription adInfo) { }

    private void OnBannerAdLoadFailedEvent(string adUnitId, AdError errorInfo) { }

    private void OnBannerAdClickedEvent(string adUnitId, MediatedAdDescription adInfo) { }

    private void OnBannerAdRevenuePaidEvent(string adUnitId, MediatedAdDescription adInfo) { }

    private void OnBannerAdExpandedEvent(string adUnitId, MediatedAdDescription adInfo) { }

    private void OnBannerAdCollapsedEvent(string adUnitId, MediatedAdDescription adInfo) { }

    /// <summary>2, 4, 8 … seconds after consecutive failures, at most 64.</summary>
    internal static float RetryDelay(int attempt) => (float)Math.Pow(2, Math.Min(MaxRetryExponent, attempt));
}
