/*
 * Drives a store and its coalescer frame by frame and counts how often the main file is replaced.
 * A milestone is a change in the number returned by the callback given to Attach, noticed at the
 * next AfterFrame. The tests therefore write values first, then raise the level count, then call
 * AfterFrame, so that the save includes the values of that milestone.
 */
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Tests.Storage;

/// <summary>A run faster than real time: the game's saves wait for the next milestone, each milestone is on the disk at once.</summary>
public sealed class SaveCoalescerTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly CapturedLog _log = new();

    public void Dispose() => _dir.Dispose();

    private KeyValueStore Open(IStoreFiles files) => KeyValueStore.Open(_dir.Path, new DebugLog(_log), null, files);

    /// <summary>
    /// A key missing from the file reads as 0, which none of the checks here expect.
    /// </summary>
    private int OnDisk(string key)
    {
        Assert.True(ProgressFileFormat.TryDecode(File.ReadAllBytes(_dir.File(KeyValueStore.FileName)), out var values, out string problem), problem);
        return values.GetValueOrDefault(key);
    }

    [Fact]
    public void Saves_between_milestones_become_one_and_every_milestone_reaches_the_disk_in_order()
    {
        var files = new ScriptedFiles();
        int levels = 0;
        var store = Open(files);
        var saves = SaveCoalescer.Attach(store, () => levels);

        for (int level = 1; level <= 3; level++)
        {
            for (int frame = 0; frame < 600; frame++)  // ten simulated seconds of writes and save requests
            {
                store.WriteInt("Milkshake", level * 1000 + frame);
                // Six requests per level (frames 0 to 500) that must not write: the replace count
                // below stays at level - 1.
                if (frame % 100 == 0) store.Save();
                // Level 1 ticks from 10.0 to almost 20.0, well past the five seconds after which a
                // store without a coalescer would save.
                store.Tick(frame / 60.0 + level * 10);  // the engine's simulated clock does not count
                saves.AfterFrame();
            }
            Assert.Equal(level - 1, files.Count(ScriptedFiles.Replace + " progress.json.tmp"));
            store.WriteInt("LevelNo", level);
            levels = level;
            saves.AfterFrame();
            Assert.False(store.HasUnsavedWrites);
            Assert.Equal(level, OnDisk("LevelNo"));
            Assert.Equal(level * 1000 + 599, OnDisk("Milkshake"));
        }
        Assert.Equal(3, saves.MilestoneSaves);

        store.WriteInt("Milkshake", 7);
        store.Save();
        Assert.True(store.HasUnsavedWrites);
        // Three milestones and this one make the four replacements counted below.
        store.Dispose();  // the last save at exit still writes
        Assert.Equal(7, OnDisk("Milkshake"));
        Assert.Equal(4, files.Count(ScriptedFiles.Replace + " progress.json.tmp"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_milestone_save_cut_short_leaves_the_previous_milestone_whole()
    {
        // The count outlives both stores: the second coalescer is attached when it is already 1,
        // and the step to 2 is its milestone.
        int levels = 0;
        using (var first = Open(StoreFiles.Instance))
        {
            var saves = SaveCoalescer.Attach(first, () => levels);
            first.WriteInt("LevelNo", 1);
            levels = 1;
            saves.AfterFrame();
        }

        // The crash comes once the temporary file is written but before it replaces the main one,
        // which therefore still holds level 1.
        var files = new ScriptedFiles { CrashAfter = "WriteDurably progress.json.tmp" };
        var store = Open(files);
        var coalescer = SaveCoalescer.Attach(store, () => levels);
        store.WriteInt("LevelNo", 2);
        levels = 2;
        Assert.Throws<ScriptedFiles.Crash>(coalescer.AfterFrame);
        // Disposing would save the pending level 2 and spoil the test, whereas Abandon leaves the
        // files as the crash left them and lets the next store open the folder.
        store.Abandon();

        using var next = Open(StoreFiles.Instance);
        Assert.Equal(1, next.ReadInt("LevelNo"));
        Assert.Empty(_log.Texts(LogLevel.Warning));
    }
}
