using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Game.Progression;

/// <summary>
/// The one owner of saved progress: typed operations over the key-value store, and the values each key may
/// hold. The file is plain JSON a player can edit (and its checksum be recomputed), so every value read is
/// checked: one outside its range is corrected, written back and named in one warning, and the file's other
/// values stay as they are. Additions saturate at the top of a range instead of wrapping.
/// </summary>
public sealed class Progress : EngineSystem
{
    /// <summary>Highest balance kept; far above what play earns, and the reward additions cannot pass it.</summary>
    public const int MaxBalance = 999_999_999;

    /// <summary>Highest number of levels completed kept (the label shows one more).</summary>
    public const int MaxLevelNo = 999_999_999;

    /// <summary>Shapes a game can have unlocked: the first-run two up to every shape.</summary>
    public const int MinUnlockedShapes = 2;
    public static readonly int MaxUnlockedShapes = Enum.GetValues<Shape>().Length;

    /// <summary>Parts of an unlock meter: the first meter has two, every later one three.</summary>
    public const int MinUnlockParts = 2;
    public const int MaxUnlockParts = 3;

    private static readonly ProgressDomain Flag = new(0, 1);
    private static readonly ProgressDomain Count = new(0, int.MaxValue);

    private readonly KeyValueStore _store;
    private readonly DebugLog _log;
    private int _topShapeLevel = int.MaxValue;

    public Progress(KeyValueStore store, DebugLog log)
    {
        _store = store;
        _log = log;
    }

    /// <summary>The progress of <paramref name="engine"/>'s store, made on first use.</summary>
    public static Progress Of(Engine engine) =>
        engine.FindSystem<Progress>() ?? engine.Register(new Progress(engine.Store, engine.Log));

    /// <summary>The store behind this progress (its folder, whether it saves).</summary>
    public KeyValueStore Store => _store;

    /// <summary>Saves now (the writes that the game saves at once).</summary>
    public void Save() => _store.Save();

    // ---- first run ----

    /// <summary>
    /// Writes the first-run defaults once: when "FirstTime" reads 0, in this order, then saves.
    /// "LevelNo" and "UnlockedParts" are left absent; they read 0 until first written.
    /// </summary>
    /// <returns>True when the defaults were written now.</returns>
    public bool WriteFirstRunDefaults()
    {
        // Any value but 0 means the defaults were written once; an odd one is not a reason to reset progress.
        if (Read(ProgressKeys.FirstTime, new ProgressDomain(0, 1, Reset: 1)) != 0) return false;
        _store.WriteInt(ProgressKeys.Milkshake, 0);
        _store.WriteInt(ProgressKeys.Sounds, 1);
        _store.WriteInt(ProgressKeys.Music, 1);
        _store.WriteInt(ProgressKeys.UnlockedShapesCount, 2);
        _store.WriteInt(ProgressKeys.TotalUnlockParts, 2);
        _store.WriteInt(ProgressKeys.FirstTime, 1);
        _store.WriteInt(ProgressKeys.RateUsShown, 0);
        _store.Save();
        return true;
    }

    /// <summary>
    /// Starts the progress over: the store forgets everything after keeping a dated copy of its file beside it
    /// (<paramref name="copyPath"/>), then the first-run defaults are written as on a first launch. The sound and
    /// music switches are the player's settings, not progress: they keep their values. False, with nothing
    /// changed, when the copy cannot be kept (<paramref name="problem"/> says why).
    /// </summary>
    public bool StartOver(out string? copyPath, out string problem)
    {
        int sounds = Sounds, music = Music;
        if (!_store.ClearKeepingCopy(out copyPath, out problem)) return false;
        WriteFirstRunDefaults();
        _store.WriteInt(ProgressKeys.Sounds, sounds);
        _store.WriteInt(ProgressKeys.Music, music);
        _store.Save();
        return true;
    }

    // ---- the balance (this is its only writer) ----

    /// <summary>The milkshake balance, 0 to <see cref="MaxBalance"/>.</summary>
    public int Balance => Read(ProgressKeys.Milkshake, new ProgressDomain(0, MaxBalance));

    /// <summary>Adds <paramref name="amount"/> (not negative) to the balance, stopping at <see cref="MaxBalance"/>.</summary>
    public void AddToBalance(int amount)
    {
        if (amount <= 0) return;
        _store.WriteInt(ProgressKeys.Milkshake, (int)Math.Min((long)Balance + amount, MaxBalance));
    }

    /// <summary>Takes <paramref name="price"/> from the balance when it covers it. True when paid.</summary>
    public bool TrySpend(int price)
    {
        int balance = Balance;
        if (price < 0 || balance < price) return false;
        _store.WriteInt(ProgressKeys.Milkshake, balance - price);
        return true;
    }

    // ---- levels ----

    /// <summary>Levels completed; the level on screen is this + 1.</summary>
    public int LevelNo => Read(ProgressKeys.LevelNo, new ProgressDomain(0, MaxLevelNo));

    /// <summary>
    /// Counts one more completed level after <paramref name="completed"/> (the level number the race was run at),
    /// stopping at <see cref="MaxLevelNo"/>, and returns the new count.
    /// </summary>
    public int CompleteLevel(int completed)
    {
        int next = (int)Math.Clamp(completed + 1L, 0, MaxLevelNo);
        _store.WriteInt(ProgressKeys.LevelNo, next);
        return next;
    }

    /// <summary>
    /// Levels completed as held in memory and as on the disk (loaded or last saved), for the end of a run whose
    /// last saves failed; read without correcting anything.
    /// </summary>
    public static (int Played, int Saved) LevelsPlayedAndSaved(KeyValueStore store) =>
        (Math.Clamp(store.ReadInt(ProgressKeys.LevelNo), 0, MaxLevelNo), Math.Clamp(store.ReadSavedInt(ProgressKeys.LevelNo), 0, MaxLevelNo));

    // ---- shape upgrades ----

    /// <summary>The highest upgrade level a shape can take (the length of the price table); unbounded until set.</summary>
    public int TopShapeLevel
    {
        get => _topShapeLevel;
        set => _topShapeLevel = Math.Max(0, value);
    }

    /// <summary>The upgrade level of <paramref name="shape"/>, 0 to <see cref="TopShapeLevel"/>; 0 for a value no shape has.</summary>
    public int ShapeLevel(Shape shape) =>
        (uint)shape < (uint)MaxUnlockedShapes ? Read(ProgressKeys.ShapeLevel(shape), new ProgressDomain(0, _topShapeLevel)) : 0;

    /// <summary>One more upgrade level for <paramref name="shape"/>, never past <see cref="TopShapeLevel"/>.</summary>
    public void RaiseShapeLevel(Shape shape)
    {
        if ((uint)shape >= (uint)MaxUnlockedShapes) return;
        int level = ShapeLevel(shape);
        if (level < _topShapeLevel) _store.WriteInt(ProgressKeys.ShapeLevel(shape), level + 1);
    }

    // ---- shape unlocking ----

    /// <summary>Unlocked shapes: the shape values below this.</summary>
    public int UnlockedShapesCount
    {
        get => Read(ProgressKeys.UnlockedShapesCount, new ProgressDomain(MinUnlockedShapes, MaxUnlockedShapes));
        set => _store.WriteInt(ProgressKeys.UnlockedShapesCount, Math.Clamp(value, MinUnlockedShapes, MaxUnlockedShapes));
    }

    /// <summary>Parts the next shape's meter holds.</summary>
    public int TotalUnlockParts
    {
        get => Read(ProgressKeys.TotalUnlockParts, new ProgressDomain(MinUnlockParts, MaxUnlockParts, Reset: MinUnlockParts));
        set => _store.WriteInt(ProgressKeys.TotalUnlockParts, Math.Clamp(value, MinUnlockParts, MaxUnlockParts));
    }

    /// <summary>Parts collected toward the next shape, 0 up to the meter's size.</summary>
    public int UnlockedParts
    {
        get => Read(ProgressKeys.UnlockedParts, new ProgressDomain(0, TotalUnlockParts));
        set => _store.WriteInt(ProgressKeys.UnlockedParts, Math.Clamp(value, 0, TotalUnlockParts));
    }

    // ---- settings kept with the progress ----

    /// <summary>Sound on (1) or off (0).</summary>
    public int Sounds => Read(ProgressKeys.Sounds, Flag);

    /// <summary>Music on (1) or off (0).</summary>
    public int Music => Read(ProgressKeys.Music, Flag);

    /// <summary>Switches the sound on when off and off when on.</summary>
    public void ToggleSounds() => _store.WriteInt(ProgressKeys.Sounds, ProgressKeys.Toggled(Sounds));

    /// <summary>Switches the music on when off and off when on.</summary>
    public void ToggleMusic() => _store.WriteInt(ProgressKeys.Music, ProgressKeys.Toggled(Music));

    /// <summary>The player has followed the rate-us link (exactly 1 in the store; anything else is "not yet").</summary>
    public bool RateUsFollowed => Read(ProgressKeys.RateUsShown, new ProgressDomain(0, 1, Reset: 0)) == 1;

    public void MarkRateUsFollowed() => _store.WriteInt(ProgressKeys.RateUsShown, 1);

    // ---- counters ----

    /// <summary>Times the splash has handed over to the game scene.</summary>
    public int Sessions => Read(ProgressKeys.Sessions, Count);

    public void CountSession() => Increment(ProgressKeys.Sessions);

    /// <summary>Counts a shown interstitial, and saves.</summary>
    public void CountInterstitialShown()
    {
        Increment(ProgressKeys.InterstitialAdCount);
        _store.Save();
    }

    /// <summary>Counts a rewarded-ad request that found no ad ready, and saves.</summary>
    public void CountRewardedNotReady()
    {
        Increment(ProgressKeys.RewardedAdCount);
        _store.Save();
    }

    /// <summary>Sets the "an interstitial was watched" flag once.</summary>
    public void MarkInterstitialWatched()
    {
        if (Read(ProgressKeys.IADWatched, Flag) == 0) _store.WriteInt(ProgressKeys.IADWatched, 1);
    }

    // ---- reading with a range ----

    private void Increment(string key)
    {
        int value = Read(key, Count);
        if (value < int.MaxValue) _store.WriteInt(key, value + 1);
    }

    /// <summary>
    /// The stored value of <paramref name="key"/> (absent reads 0), corrected into <paramref name="domain"/>:
    /// a value outside is replaced in the store, so the warning comes once.
    /// </summary>
    private int Read(string key, ProgressDomain domain)
    {
        if (!_store.HasKey(key)) return domain.Correct(0);
        int stored = _store.ReadInt(key, 0);
        if (domain.Holds(stored)) return stored;
        int corrected = domain.Correct(stored);
        _log.Warning($"Saved progress: \"{key}\" holds {stored}, which the game cannot reach; using {corrected}.");
        _store.WriteInt(key, corrected);
        return corrected;
    }
}
