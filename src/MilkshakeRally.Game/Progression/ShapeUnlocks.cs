namespace MilkshakeRally.Game.Progression;

/// <summary>
/// The unlocked shapes and the meter of the next one: every finished level adds a part, and a full meter
/// unlocks the shape, grows the next meter by one part (three at most) and saves at once.
/// <see cref="GameController"/> keeps the unlock screen's operations and forwards to this.
/// </summary>
public sealed class ShapeUnlocks
{
    /// <summary>Parts needed per shape never exceed this.</summary>
    public const int MaxUnlockParts = Progress.MaxUnlockParts;

    private readonly Progress _progress;
    private int unlockedShapesCount;
    private int unlockedParts;
    private int TotalUnlockParts;

    public ShapeUnlocks(Progress progress) => _progress = progress;

    /// <summary>Number of unlocked shapes: the first this many shape values.</summary>
    public int Count => unlockedShapesCount;

    /// <summary>Parts of the next shape's meter filled.</summary>
    public int Parts => unlockedParts;

    /// <summary>Parts the next shape's meter holds.</summary>
    public int Total => TotalUnlockParts;

    /// <summary>How full the meter is, 0 to 1.</summary>
    public float Fill => (float)unlockedParts / TotalUnlockParts;

    /// <summary>Reads the count and the meter from the store.</summary>
    public void Load()
    {
        unlockedShapesCount = _progress.UnlockedShapesCount;
        TotalUnlockParts = _progress.TotalUnlockParts;
        unlockedParts = _progress.UnlockedParts;
    }

    /// <summary>One more part on the meter (written by <see cref="Settle"/>).</summary>
    public void AddPart() => unlockedParts++;

    /// <summary>Fills the meter up to its last part, so the next part completes it.</summary>
    public void FillToLastPart() => unlockedParts = TotalUnlockParts - 1;

    /// <summary>Writes the meter; a full one unlocks the shape and starts the next meter. True when a shape was unlocked.</summary>
    public bool Settle()
    {
        if (unlockedParts >= TotalUnlockParts && unlockedShapesCount < Progress.MaxUnlockedShapes)
        {
            unlockedShapesCount++;
            _progress.UnlockedShapesCount = unlockedShapesCount;
            TotalUnlockParts = Math.Min(TotalUnlockParts + 1, MaxUnlockParts);
            _progress.TotalUnlockParts = TotalUnlockParts;
            _progress.Save();
            unlockedParts = 0;
            _progress.UnlockedParts = 0;
            return true;
        }
        unlockedParts = Math.Min(unlockedParts, TotalUnlockParts);
        _progress.UnlockedParts = unlockedParts;
        return false;
    }
}
