namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// The banners of the mediation ad SDK, by ad-unit id: a standard 320 × 50 strip, created shown and
/// loading at once. Call it on the main thread; its notices come like the SDK's others.
/// </summary>
public sealed class MediatedBanners
{
    private static readonly Func<string, bool> AnyUnit = static unit => unit.Length > 0;

    private readonly MediationAdSdk _sdk;
    private readonly AdSimulator _sim;
    private readonly AdOverlay _overlay;
    private readonly Dictionary<string, BannerView> _views = new(StringComparer.Ordinal);

    internal MediatedBanners(MediationAdSdk sdk, AdSimulator sim, AdOverlay overlay)
    {
        _sdk = sdk;
        _sim = sim;
        _overlay = overlay;
    }

    public event Action<string, MediatedAdDescription>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, MediatedAdDescription>? Clicked;
    public event Action<string, MediatedAdDescription>? RevenuePaid;
    public event Action<string, MediatedAdDescription>? Expanded;
    public event Action<string, MediatedAdDescription>? Collapsed;

    /// <summary>Creates the banner of <paramref name="adUnitId"/> at <paramref name="position"/> (replacing one
    /// that exists) and starts loading it.</summary>
    public void Create(string adUnitId, BannerPosition position)
    {
        string unit = adUnitId ?? "";
        Destroy(unit);
        var view = new BannerView(_sim, _overlay, unit, BannerSize.StandardBanner, position, AnyUnit);
        var info = new MediatedAdDescription(unit, "SimulatedNetwork1", 0.001, null);
        view.Loaded += () => _sdk.Post("banner loaded", () => Loaded?.Invoke(unit, info));
        view.LoadFailed += error => _sdk.Post("banner load failed", () => LoadFailed?.Invoke(unit, error));
        view.Paid += _ => _sdk.Post("banner revenue paid", () => RevenuePaid?.Invoke(unit, info));
        view.Clicked += () => _sdk.Post("banner clicked", () => Clicked?.Invoke(unit, info));
        view.ContentOpened += () => _sdk.Post("banner expanded", () => Expanded?.Invoke(unit, info));
        view.ContentClosed += () => _sdk.Post("banner collapsed", () => Collapsed?.Invoke(unit, info));
        _views[unit] = view;
        if (_sdk.IsStarted) view.Load(new AdLoadOptions());
        else _sdk.Post("banner load failed", () => LoadFailed?.Invoke(unit, new AdError(AdErrorCode.Internal, "The mediation ad SDK has not started.")));
    }

    public void SetBackgroundColor(string adUnitId, AdColor color)
    {
        if (Find(adUnitId) is { } view) view.BackgroundColor = color;
    }

    public void Show(string adUnitId) => Find(adUnitId)?.Show();

    public void Hide(string adUnitId) => Find(adUnitId)?.Hide();

    public void Destroy(string adUnitId)
    {
        if (adUnitId is null || !_views.Remove(adUnitId, out var view)) return;
        view.Destroy();
    }

    /// <summary>The banner view of <paramref name="adUnitId"/>, or null when none was created.</summary>
    public BannerView? Find(string adUnitId) =>
        adUnitId is not null && _views.TryGetValue(adUnitId, out var view) ? view : null;
}
