namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// A loaded app-open ad of the direct ad SDK. It can be shown once, and only within
/// <see cref="Lifetime"/> of its load (by the local clock); after that a new load is needed. Notices are
/// raised on the main thread, during <see cref="AdServices.Update"/>.
/// </summary>
[Shared]
public sealed class AppOpenAd : IFullScreenAdOwner
{
    /// <summary>How long after its load an app-open ad can be shown.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(4);

    private readonly AdSimulator _sim;
    private readonly AdOverlay _overlay;
    private readonly AdResponseInfo _response;
    private bool _used;

    internal AppOpenAd(AdSimulator sim, AdOverlay overlay, string adUnitId, DateTime loadedAt, AdResponseInfo response)
    {
        _sim = sim;
        _overlay = overlay;
        _response = response;
        AdUnitId = adUnitId;
        LoadedAt = loadedAt;
    }

    public string AdUnitId { get; }

    /// <summary>Local date and time of the load.</summary>
    public DateTime LoadedAt { get; }

    public DateTime ExpiresAt => LoadedAt + Lifetime;

    public bool IsExpired => _sim.LocalNow() >= ExpiresAt;

    public bool IsDestroyed { get; private set; }

    public event Action<PaidValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? ContentOpened;
    public event Action? ContentClosed;
    public event Action<AdError>? FailedToOpenContent;

    /// <summary>True when <see cref="Show"/> would put it on screen now: not shown yet, not expired, not destroyed.</summary>
    public bool CanShow() => !IsDestroyed && !_used && !IsExpired;

    public AdResponseInfo? ResponseInfo => IsDestroyed ? null : _response;

    /// <summary>Puts the ad on screen; opened, impression and paid notices follow, or a failed-to-open one.</summary>
    public void Show()
    {
        AdError? error = null;
        if (IsDestroyed) error = new AdError(AdErrorCode.Destroyed, "The app-open ad was destroyed.");
        else if (_used) error = new AdError(AdErrorCode.AlreadyUsed, "The app-open ad was shown already; load a new one.");
        else if (IsExpired) error = new AdError(AdErrorCode.Expired, "The app-open ad expired; load a new one.");
        else if (!_sim.IsOnline) error = AdSimulator.OfflineError();
        else if (_sim.Chance(_sim.Settings.DisplayFailureRate))
            error = new AdError(AdErrorCode.Internal, "The app-open ad could not be displayed (simulated).");
        else if (!_overlay.TryPresent(FullScreenAdKind.AppOpen, AdUnitId, _sim.Settings.AppOpenSeconds, this))
            error = new AdError(AdErrorCode.AlreadyShowing, "Another full-screen ad is on screen.");

        if (error is not null)
        {
            _sim.Schedule(0, () => FailedToOpenContent?.Invoke(error));
            return;
        }
        _used = true;
        _sim.Schedule(0, RaiseOpened);
    }

    /// <summary>Releases the ad; it can no longer be shown.</summary>
    public void Destroy() => IsDestroyed = true;

    private void RaiseOpened()
    {
        ContentOpened?.Invoke();
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(new PaidValue(_sim.DrawRevenueMicros(), "USD"));
    }

    void IFullScreenAdOwner.OnCountdownDone() { }

    void IFullScreenAdOwner.OnClosed(bool countdownDone) => _sim.Schedule(0, () => ContentClosed?.Invoke());

    void IFullScreenAdOwner.OnClicked() => _sim.Schedule(0, () => Clicked?.Invoke());
}
