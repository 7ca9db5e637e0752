using System.Diagnostics;

namespace MilkshakeRally.Platform.Storage;

/// <summary>
/// Saves for a run that plays far faster than real time (the headless bot). The store's autosave delay is
/// counted on the wall clock instead of the engine's simulated seconds, and the game's own save requests are
/// held: the writes between two milestones the host counts (a level's end) reach the disk as one save, made
/// as soon as the milestone is seen. Every save is still the store's own: whole files, one after another,
/// on the calling thread; quitting, focus loss and the last save at exit write as before.
/// </summary>
public sealed class SaveCoalescer
{
    private readonly KeyValueStore _store;
    private readonly Func<int> _milestones;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private int _seen;

    private SaveCoalescer(KeyValueStore store, Func<int> milestones)
    {
        _store = store;
        _milestones = milestones;
        _seen = milestones();
    }

    /// <summary>
    /// Coalesces <paramref name="store"/>'s saves and saves whenever <paramref name="milestones"/> (read after
    /// every frame, see <see cref="AfterFrame"/>) has grown.
    /// </summary>
    public static SaveCoalescer Attach(KeyValueStore store, Func<int> milestones)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(milestones);
        var coalescer = new SaveCoalescer(store, milestones);
        store.Coalescer = coalescer;
        return coalescer;
    }

    /// <summary>Saves made at milestones so far.</summary>
    public int MilestoneSaves { get; private set; }

    /// <summary>Seconds on the wall clock since the coalescer was attached: what the store's autosave counts.</summary>
    internal double WallSeconds => _wall.Elapsed.TotalSeconds;

    /// <summary>True except while a milestone is being saved: the game's save requests wait for the next one.</summary>
    internal bool HoldsSaves { get; private set; } = true;

    /// <summary>Called by the host after each frame: a new milestone with unsaved writes is saved now.</summary>
    public void AfterFrame()
    {
        int count = _milestones();
        if (count == _seen) return;
        _seen = count;
        if (!_store.HasUnsavedWrites) return;
        HoldsSaves = false;
        try
        {
            _store.Save();
        }
        finally
        {
            HoldsSaves = true;
        }
        MilestoneSaves++;
    }
}
