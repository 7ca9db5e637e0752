/*
 * Runs the progress store against a real temporary folder and checks what it keeps in memory, what
 * reaches the disk and when. Each test opens stores through one helper, writes through them, then
 * reads the result back from a second store or straight from the file. The folder and the log
 * belong to the test instance, so stores opened one after another in a test see the same files and
 * add to the same log. A folder takes one open store at a time, so the first must be disposed
 * before the next is opened.
 */
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly CapturedLog _log = new();

    public void Dispose() => _dir.Dispose();

    private string MainFile => _dir.File(KeyValueStore.FileName);

    /// <summary>
    /// Passing no files gives the real disk operations; the failure tests pass a ScriptedFiles to
    /// break a chosen step. A second call while an earlier store is still open throws
    /// DataFolderInUseException.
    /// </summary>
    private KeyValueStore Open(IStoreFiles? files = null) =>
        KeyValueStore.Open(_dir.Path, new DebugLog(_log), null, files ?? StoreFiles.Instance);

    /// <summary>
    /// Decodes the main file without going through a store, so it shows what was saved and not what
    /// a store still holds in memory. It fails with the decoder's own problem text when the file is
    /// damaged.
    /// </summary>
    private Dictionary<string, int> OnDisk()
    {
        Assert.True(ProgressFileFormat.TryDecode(File.ReadAllBytes(MainFile), out var values, out string problem), problem);
        return values;
    }

    private IEnumerable<string> Warnings => _log.Texts(LogLevel.Warning);

    [Fact]
    public void Values_written_by_one_launch_are_read_by_the_next()
    {
        const string oddKey = "Ünïcode \"quoted\" \\ key";
        // No Save is called: leaving this block disposes the store, which writes what is pending
        // and frees the folder for the second one.
        using (var first = Open())
        {
            first.WriteInt("FirstTime", 1);
            first.WriteInt("Milkshake", int.MaxValue);
            first.WriteInt("LevelNo", int.MinValue);
            first.WriteInt(oddKey, -7);
            // Milkshake is written twice and the later value must win, so five writes leave four
            // keys and 250, not int.MaxValue.
            first.WriteInt("Milkshake", 250);
        }

        using var second = Open();
        Assert.Equal(1, second.ReadInt("FirstTime"));
        Assert.Equal(250, second.ReadInt("Milkshake"));
        Assert.Equal(int.MinValue, second.ReadInt("LevelNo"));
        Assert.Equal(-7, second.ReadInt(oddKey));
        Assert.Equal(new[] { "FirstTime", "LevelNo", "Milkshake", oddKey }.Order(StringComparer.Ordinal),
                     second.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Absent_keys_read_as_the_default_and_a_fresh_folder_starts_quietly()
    {
        using var store = Open();
        Assert.Equal(0, store.ReadInt("LevelNo"));
        Assert.Equal(-1, store.ReadInt("LevelNo", -1));
        Assert.False(store.HasKey("LevelNo"));
        Assert.False(store.HasUnsavedWrites);

        // Zero equals the usual default, yet writing it must still create the key. The read with
        // default -1 tells the two apart: it gives 0 for a stored key and -1 for an absent one.
        store.WriteInt("LevelNo", 0);
        Assert.True(store.HasKey("LevelNo"));
        Assert.Equal(0, store.ReadInt("LevelNo", -1));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void An_in_memory_store_keeps_values_and_touches_no_disk()
    {
        using var store = KeyValueStore.InMemory(new DebugLog(_log));
        store.WriteInt("Sounds", 1);
        store.Save();
        store.Tick(100);
        Assert.Equal(1, store.ReadInt("Sounds"));
        Assert.False(store.HasUnsavedWrites);
        Assert.Null(store.Folder);
    }

    [Fact]
    public void Unsaved_writes_reach_the_disk_five_real_seconds_after_the_frame_before_the_first_one()
    {
        using var store = Open();
        // The deadline counts from the last tick before the first write: 10.0 + 5 = 15.0. Counted
        // from the tick after the write it would be 15.016, and the tick at 15.0 would save
        // nothing.
        store.Tick(10.0);
        store.WriteInt("LevelNo", 3);
        store.Tick(10.016);
        store.WriteInt("Milkshake", 40); // a later write does not push the deadline back
        store.Tick(14.99);
        Assert.False(File.Exists(MainFile));
        Assert.True(store.HasUnsavedWrites);

        store.Tick(15.0);
        Assert.False(store.HasUnsavedWrites);
        Assert.Equal(new Dictionary<string, int> { ["LevelNo"] = 3, ["Milkshake"] = 40 }, OnDisk());
    }

    [Fact]
    public void Writing_a_value_the_store_already_holds_leaves_nothing_to_save()
    {
        using (var store = Open())
        {
            store.WriteInt("Music", 1);
            store.Save();
        }
        // The value to compare with comes from the file here, so loading has to fill the store
        // without marking anything as unsaved.
        using var again = Open();
        again.WriteInt("Music", 1);
        Assert.False(again.HasUnsavedWrites);
    }

    [Fact]
    public void Losing_focus_and_quitting_save_the_engines_store()
    {
        var store = Open();
        using var host = new HeadlessHost(new HeadlessHostOptions { Store = store });
        var app = host.Engine.App;

        store.WriteInt("Milkshake", 5);
        // The test never ticks the store, so this save comes from the loss of focus and not from
        // the five-second deadline.
        app.NotifyFocus(false);
        Assert.False(store.HasUnsavedWrites);
        Assert.Equal(5, OnDisk()["Milkshake"]);

        app.NotifyFocus(true);
        store.WriteInt("Milkshake", 6);
        // The file is read before the host is disposed, so it must be Quit that wrote the 6.
        app.Quit();
        Assert.Equal(6, OnDisk()["Milkshake"]);
    }

    [Fact]
    public void A_second_store_on_the_same_folder_is_refused_until_the_first_is_closed()
    {
        var first = Open();
        var refused = Assert.Throws<DataFolderInUseException>(() => Open());
        Assert.Contains("another running Milkshake Rally", refused.Message);
        Assert.Contains("--data-dir", refused.Message);
        Assert.Equal(Path.GetFullPath(_dir.Path), refused.Folder);

        first.WriteInt("Sessions", 1);
        // Dispose does two things the next lines rely on: it writes the pending Sessions value and
        // lets go of the folder.
        first.Dispose();
        using var second = Open();
        Assert.Equal(1, second.ReadInt("Sessions"));
    }

    /// <summary>
    /// Each row names one operation and the file it works on, so that every step of a save gets its
    /// turn to fail.
    /// </summary>
    [Theory]
    [InlineData("WriteDurably progress.json.tmp")]
    [InlineData("WriteDurably progress.json.bak.tmp")]
    [InlineData("Replace progress.json.bak.tmp")]
    [InlineData("Replace progress.json.tmp")]
    public void A_failed_save_keeps_the_files_warns_once_cleans_up_and_succeeds_on_a_later_flush(string failingStep)
    {
        // The explicit save puts 1 on the disk; the dispose then saves 2 and moves the 1 to the
        // backup. Main and backup therefore differ, and a mix-up between them would show.
        using (var store = Open())
        {
            store.WriteInt("Milkshake", 1);
            store.Save();
            store.WriteInt("Milkshake", 2);
        }
        byte[] main = File.ReadAllBytes(MainFile), backup = File.ReadAllBytes(MainFile + ".bak");

        var files = new ScriptedFiles();
        files.FailOn.Add(failingStep);
        using var failing = Open(files);
        failing.WriteInt("Milkshake", 3);
        failing.Save();
        // The second attempt fails as the first did, but must not add a second warning;
        // Assert.Single below depends on that.
        failing.Save();

        Assert.Equal(main, File.ReadAllBytes(MainFile));
        Assert.True(ProgressFileFormat.TryDecode(File.ReadAllBytes(MainFile + ".bak"), out _, out _));
        // Only the two rows ending in progress.json.bak.tmp reach the byte comparison. When
        // replacing the main file fails, the backup may already hold the newer copy (2 instead of
        // 1), so for the other rows it only has to decode.
        if (!failingStep.EndsWith("progress.json.tmp", StringComparison.Ordinal))
            Assert.Equal(backup, File.ReadAllBytes(MainFile + ".bak")); // the backup was not touched yet
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
        Assert.True(failing.HasUnsavedWrites);
        Assert.Equal("the disk is full", failing.SaveProblem);
        Assert.Contains("The progress saved earlier is kept", Assert.Single(Warnings));

        files.FailOn.Clear();
        // The value 3 stayed pending through both failures, so the same store can write it now
        // without another WriteInt. Success clears SaveProblem and is logged as information,
        // leaving the warning count at one.
        failing.Flush();
        Assert.False(failing.HasUnsavedWrites);
        Assert.Null(failing.SaveProblem);
        Assert.Equal(3, OnDisk()["Milkshake"]);
        Assert.Equal(3, failing.ReadSavedInt("Milkshake"));
        Assert.Single(Warnings);
        Assert.Contains(_log.Texts(LogLevel.Info), t => t.Contains("saved to") && t.Contains("again"));
    }

    [Fact]
    public void A_denied_write_is_a_warning_not_a_crash()
    {
        // UnauthorizedAccessException does not derive from IOException, so a store that caught
        // only the latter would let this one escape from Save.
        var files = new ScriptedFiles { Failure = new UnauthorizedAccessException("Access to the path is denied.") };
        files.FailOn.Add(ScriptedFiles.Write);
        using var store = Open(files);
        store.WriteInt("Sounds", 0);
        store.Save();
        // With no earlier save to fall back on, the warning differs from the "saved earlier is
        // kept" text of the test above.
        Assert.Contains("Nothing has been saved yet", Assert.Single(Warnings));
        Assert.False(File.Exists(MainFile));
        Assert.Equal(0, store.ReadInt("Sounds", 1));
    }

    [Fact]
    public void Saving_keeps_the_previous_file_as_the_backup()
    {
        using var store = Open();
        // The first save has no earlier file to keep. The second turns the file holding 1 into the
        // backup before the one holding 2 takes its place.
        store.WriteInt("LevelNo", 1);
        store.Save();
        store.WriteInt("LevelNo", 2);
        store.Save();

        Assert.True(ProgressFileFormat.TryDecode(File.ReadAllBytes(MainFile + ".bak"), out var backup, out _));
        Assert.Equal(1, backup["LevelNo"]);
        Assert.Equal(2, OnDisk()["LevelNo"]);
        Assert.False(File.Exists(MainFile + ".tmp"));
    }
}
