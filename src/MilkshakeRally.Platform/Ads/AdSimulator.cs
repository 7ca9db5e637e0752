using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Platform.Ads;

/// <summary>
/// What the three simulated SDKs share: the settings, a seeded random stream of their own (so ads never
/// shift the game's draws), the real-time clock of the frame and a schedule of delayed work. Scheduled
/// work runs on the thread that calls <see cref="Update"/>, in order of due time.
/// </summary>
internal sealed class AdSimulator
{
    private readonly Lock _gate = new();
    private readonly List<Entry> _schedule = new();
    private readonly List<Entry> _due = new();
    private readonly Random _random;
    private AdSimulationSettings _settings;
    private long _order;
    private long _serial;

    private readonly Func<bool> _isOnline;

    public AdSimulator(DebugLog log, Func<DateTime> localNow, int seed, AdSimulationSettings settings, Func<bool>? isOnline = null)
    {
        _isOnline = isOnline ?? (static () => true);
        Log = log;
        LocalNow = localNow;
        _random = new Random(seed);
        _settings = settings;
    }

    public DebugLog Log { get; }

    /// <summary>The local date and time; app-open ads expire by it.</summary>
    public Func<DateTime> LocalNow { get; }

    public AdSimulationSettings Settings
    {
        get => Volatile.Read(ref _settings);
        set => Volatile.Write(ref _settings, value);
    }

    /// <summary>Real seconds of the frame being run, as given to the last <see cref="Update"/>.</summary>
    public double Now { get; private set; }

    /// <summary>Runs <paramref name="work"/> at the first update at or after <paramref name="delaySeconds"/> from now,
    /// never inside the update that is running.</summary>
    public void Schedule(double delaySeconds, Action work)
    {
        lock (_gate)
        {
            _schedule.Add(new Entry(Now + Math.Max(0, delaySeconds), _order++, work));
        }
    }

    /// <summary>Advances to <paramref name="realTime"/> and runs the work that is due.</summary>
    public void Update(double realTime)
    {
        lock (_gate)
        {
            if (realTime > Now) Now = realTime;
            if (_schedule.Count == 0) return;
            int kept = 0;
            for (int i = 0; i < _schedule.Count; i++)
            {
                var entry = _schedule[i];
                if (entry.Due <= Now) _due.Add(entry);
                else _schedule[kept++] = entry;
            }
            _schedule.RemoveRange(kept, _schedule.Count - kept);
        }
        if (_due.Count == 0) return;
        if (_due.Count > 1) _due.Sort(EntryOrder.Instance);
        for (int i = 0; i < _due.Count; i++)
        {
            try { _due[i].Work(); }
            catch (Exception e) { Log.Error($"Simulated ad work failed: {e}"); }
        }
        _due.Clear();
    }

    /// <summary>Drops all scheduled work (tests and resets).</summary>
    public void CancelAll()
    {
        lock (_gate) _schedule.Clear();
    }

    // ---- draws ----

    public double Between(double min, double max)
    {
        lock (_gate) return max <= min ? min : min + _random.NextDouble() * (max - min);
    }

    public bool Chance(double probability)
    {
        if (probability <= 0) return false;
        if (probability >= 1) return true;
        lock (_gate) return _random.NextDouble() < probability;
    }

    /// <summary>The reachability check the game itself uses says the internet can be reached. Offline, every load
    /// fails with <see cref="AdErrorCode.Network"/> and no full-screen ad starts, as with real ad services.</summary>
    public bool IsOnline => _isOnline();

    /// <summary>What a load or a show fails with while offline.</summary>
    public static AdError OfflineError() => new(AdErrorCode.Network, "The internet cannot be reached (simulated).");

    /// <summary>The outcome drawn when the load began, unless the connection has gone since.</summary>
    public AdError? OutcomeAtFinish(AdError? drawn) => drawn is null && !IsOnline ? OfflineError() : drawn;

    public double LoadSeconds()
    {
        var s = Settings;
        return Between(s.MinLoadSeconds, s.MaxLoadSeconds);
    }

    /// <summary>Null when a load fills, else the error it fails with.</summary>
    public AdError? DrawLoadOutcome()
    {
        if (!IsOnline) return OfflineError();
        var s = Settings;
        if (Chance(s.FillRate)) return null;
        double total = Math.Max(0, s.NoFillWeight) + Math.Max(0, s.NetworkErrorWeight) + Math.Max(0, s.InternalErrorWeight);
        double pick = Between(0, total);
        if (total <= 0 || pick < Math.Max(0, s.NoFillWeight))
            return new AdError(AdErrorCode.NoFill, "No ad to show (simulated).");
        if (pick < Math.Max(0, s.NoFillWeight) + Math.Max(0, s.NetworkErrorWeight))
            return new AdError(AdErrorCode.Network, "The ad request timed out (simulated).");
        return new AdError(AdErrorCode.Internal, "The network returned an unusable response (simulated).");
    }

    public RewardNoticeOrder DrawRewardOrder()
    {
        var s = Settings;
        double first = Math.Max(0, s.RewardThenCloseWeight);
        double second = Math.Max(0, s.CloseThenRewardWeight);
        double total = first + second + Math.Max(0, s.CloseWithoutRewardWeight);
        if (total <= 0) return RewardNoticeOrder.RewardThenClose;
        double pick = Between(0, total);
        if (pick < first) return RewardNoticeOrder.RewardThenClose;
        return pick < first + second ? RewardNoticeOrder.CloseThenReward : RewardNoticeOrder.CloseWithoutReward;
    }

    /// <summary>A number for response ids and simulated networks' names; unique within this run.</summary>
    public long NextSerial() => Interlocked.Increment(ref _serial);

    /// <summary>What an impression earns, in millionths of a dollar.</summary>
    public long DrawRevenueMicros() => (long)Between(500, 25_000);

    private readonly record struct Entry(double Due, long Order, Action Work);

    private sealed class EntryOrder : IComparer<Entry>
    {
        public static readonly EntryOrder Instance = new();

        public int Compare(Entry a, Entry b)
        {
            int byTime = a.Due.CompareTo(b.Due);
            return byTime != 0 ? byTime : a.Order.CompareTo(b.Order);
        }
    }
}
