namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// A banner strip at an anchored position. It is shown from its creation; a load puts an ad in it after the
/// network's latency, and a failed load leaves whatever it held. Notices are raised on the main thread,
/// during <see cref="AdServices.Update"/>. The renderer draws it while <see cref="IsVisible"/>, at
/// <see cref="Layout"/>.
/// </summary>
[Shared]
public sealed class BannerView
{
    private readonly AdSimulator _sim;
    private readonly AdOverlay _overlay;
    private readonly Func<string, bool> _isWellFormed;
    private readonly Action _recordImpressionIfDue;
    private readonly Action _raiseClicked;
    private int _generation;
    private bool _impressionDue;
    private AdResponseInfo? _response;

    internal BannerView(AdSimulator sim, AdOverlay overlay, string adUnitId, BannerSize size, BannerPosition position,
        Func<string, bool> isWellFormed)
    {
        _sim = sim;
        _overlay = overlay;
        _isWellFormed = isWellFormed;
        _recordImpressionIfDue = RecordImpressionIfDue;
        _raiseClicked = RaiseClick;
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
        overlay.AddBanner(this);
    }

    public string AdUnitId { get; }

    public BannerSize Size { get; }

    public BannerPosition Position { get; }

    /// <summary>Shown and not destroyed. Draw the strip only while this holds (<see cref="HasAd"/> tells
    /// whether there is an ad in it, or only an empty strip).</summary>
    public bool IsVisible { get; private set; } = true;

    /// <summary>A load has succeeded since the view was created.</summary>
    public bool HasAd { get; private set; }

    public bool IsDestroyed { get; private set; }

    public AdColor BackgroundColor { get; internal set; } = AdColor.Black;

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action<PaidValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? ContentOpened;
    public event Action? ContentClosed;

    /// <summary>Asks for an ad; a loaded or load-failed notice follows. A newer load replaces an older one.</summary>
    public void Load(AdLoadOptions request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        int generation = ++_generation;
        var error = _isWellFormed(AdUnitId)
            ? _sim.DrawLoadOutcome()
            : new AdError(AdErrorCode.InvalidRequest, $"\"{AdUnitId}\" is not a valid ad-unit id.");
        _sim.Schedule(_sim.LoadSeconds(), () => FinishLoad(generation, error));
    }

    public void Show()
    {
        if (IsDestroyed || IsVisible) return;
        IsVisible = true;
        if (_impressionDue) _sim.Schedule(0, _recordImpressionIfDue);
    }

    public void Hide() => IsVisible = false;

    /// <summary>Removes the view from the screen for good; pending loads are dropped.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsVisible = false;
        HasAd = false;
        _impressionDue = false;
        _generation++;
        _overlay.RemoveBanner(this);
    }

    public float WidthInPixels => Size.WidthOn(_overlay.ScreenWidth);

    public float HeightInPixels => Size.HeightOn(_overlay.ScreenWidth, _overlay.ScreenHeight);

    /// <summary>Where the last loaded ad came from; null before any load succeeded.</summary>
    public AdResponseInfo? ResponseInfo => _response;

    /// <summary>The strip is on the screen: shown, not destroyed, and holding an ad. A view with no ad (not loaded
    /// yet, or no fill) draws nothing and covers nothing, as a real banner does.</summary>
    public bool IsOnScreen => IsVisible && !IsDestroyed && HasAd;

    /// <summary>The strip's rectangle on a screen of the given size.</summary>
    public AdRect Layout(int screenWidth, int screenHeight)
    {
        float w = Size.WidthOn(screenWidth);
        float h = Size.HeightOn(screenWidth, screenHeight);
        float centreX = (screenWidth - w) / 2f;
        float bottom = screenHeight - h;
        return Position switch
        {
            BannerPosition.Top => new AdRect(centreX, 0, w, h),
            BannerPosition.TopLeft => new AdRect(0, 0, w, h),
            BannerPosition.TopRight => new AdRect(screenWidth - w, 0, w, h),
            BannerPosition.BottomLeft => new AdRect(0, bottom, w, h),
            BannerPosition.BottomRight => new AdRect(screenWidth - w, bottom, w, h),
            BannerPosition.Center => new AdRect(centreX, (screenHeight - h) / 2f, w, h),
            _ => new AdRect(centreX, bottom, w, h),
        };
    }

    /// <summary>The player clicked the strip; counts only while it shows an ad. The landing page it would open
    /// is only pretended: opened and closed notices follow the click at once.</summary>
    public void Click()
    {
        if (IsVisible && HasAd) _sim.Schedule(0, _raiseClicked);
    }

    private void FinishLoad(int generation, AdError? error)
    {
        if (IsDestroyed || generation != _generation) return;
        error = _sim.OutcomeAtFinish(error);
        if (error is not null)
        {
            LoadFailed?.Invoke(error);
            return;
        }
        HasAd = true;
        _impressionDue = true;
        _response = new AdResponseInfo($"sim-banner-{_sim.NextSerial()}", "SimulatedDirectNetwork");
        Loaded?.Invoke();
        if (IsVisible) RecordImpressionIfDue();
    }

    private void RecordImpressionIfDue()
    {
        if (!_impressionDue || !IsVisible || IsDestroyed) return;
        _impressionDue = false;
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(new PaidValue(_sim.DrawRevenueMicros(), "USD"));
    }

    private void RaiseClick()
    {
        if (IsDestroyed) return;
        Clicked?.Invoke();
        ContentOpened?.Invoke();
        ContentClosed?.Invoke();
    }
}
