namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// The simulated mediation ad SDK: a start, then interstitial, rewarded and banner ads by ad-unit id, with
/// loads, readiness, shows and notices. Like a real one it raises its notices off the main thread
/// (<see cref="Delivery"/>): a handler that changes scene objects must hand its work to the main thread
/// through <see cref="MainThreadQueue"/>. Its calls may come from any thread; shows belong on the main thread.
/// </summary>
public sealed class MediationAdSdk
{
    private static readonly MediationStartInfo StartInfo = new(networks: 3);

    private readonly Lock _gate = new();
    private readonly AdSimulator _sim;
    private readonly List<Notice> _outbox = new();
    private readonly List<Notice> _delivering = new();
    private readonly Action _runBatch;
    private readonly Action _raiseStarted;
    private bool _isStarting;
    private bool _isStarted;
    private string? _userId;
    private volatile int _lastDeliveryThread;

    internal MediationAdSdk(AdSimulator sim, AdOverlay overlay)
    {
        _sim = sim;
        _runBatch = RunBatch;
        _raiseStarted = () => Started?.Invoke(StartInfo);
        Interstitials = new MediatedFullScreenAds(this, sim, overlay, FullScreenAdKind.Interstitial);
        Rewarded = new MediatedFullScreenAds(this, sim, overlay, FullScreenAdKind.Rewarded);
        Banners = new MediatedBanners(this, sim, overlay);
    }

    /// <summary>Which thread runs the notice handlers; the worker thread unless a test asks otherwise.</summary>
    public NoticeDelivery Delivery { get; set; } = NoticeDelivery.WorkerThread;

    /// <summary>The start notice: the SDK is ready for loads.</summary>
    public event Action<MediationStartInfo>? Started;

    /// <summary>A start was asked for and its notice has not come yet.</summary>
    public bool IsStarting
    {
        get { lock (_gate) return _isStarting; }
    }

    /// <summary>The start notice has been sent.</summary>
    public bool IsStarted
    {
        get { lock (_gate) return _isStarted; }
    }

    public string? UserId
    {
        get { lock (_gate) return _userId; }
    }

    public MediatedFullScreenAds Interstitials { get; }

    public MediatedFullScreenAds Rewarded { get; }

    public MediatedBanners Banners { get; }

    /// <summary>The managed id of the thread that ran the last batch of notices (0 before any).</summary>
    public int LastNoticeThreadId => _lastDeliveryThread;

    public void SetUserId(string userId)
    {
        lock (_gate) _userId = userId;
    }

    /// <summary>
    /// Starts the SDK; the start notice follows. A start asked for while one is running is the same start;
    /// one asked for after the start sends the notice again.
    /// </summary>
    public void Start()
    {
        lock (_gate)
        {
            if (_isStarted)
            {
                PostLocked("start", _raiseStarted);
                return;
            }
            if (_isStarting) return;
            _isStarting = true;
        }
        _sim.Schedule(_sim.Settings.StartSeconds, () =>
        {
            lock (_gate)
            {
                _isStarting = false;
                _isStarted = true;
                PostLocked("start", _raiseStarted);
            }
        });
    }

    internal Lock Gate => _gate;

    /// <summary>Queues a notice for the next delivery; callers hold <see cref="Gate"/>.</summary>
    internal void PostLocked(string name, Action raise) => _outbox.Add(new Notice(name, raise));

    internal void Post(string name, Action raise)
    {
        lock (_gate) _outbox.Add(new Notice(name, raise));
    }

    /// <summary>Sends the queued notices, in order, on the delivery thread; called once per frame.</summary>
    internal void DeliverNotices()
    {
        lock (_gate)
        {
            if (_outbox.Count == 0) return;
            _delivering.AddRange(_outbox);
            _outbox.Clear();
        }
        try
        {
            if (Delivery == NoticeDelivery.WorkerThread) NoticeWorker.Shared.RunAndWait(_runBatch);
            else _runBatch();
        }
        finally
        {
            _delivering.Clear();
        }
    }

    private void RunBatch()
    {
        _lastDeliveryThread = Environment.CurrentManagedThreadId;
        for (int i = 0; i < _delivering.Count; i++)
        {
            var notice = _delivering[i];
            try { notice.Raise(); }
            catch (Exception e) { _sim.Log.Error($"A handler of the mediation ad SDK's {notice.Name} notice failed: {e}"); }
        }
    }

    private readonly record struct Notice(string Name, Action Raise);
}
