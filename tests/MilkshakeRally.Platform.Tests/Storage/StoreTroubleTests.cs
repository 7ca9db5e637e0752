/*
 * Checks how a store behaves when its folder or files refuse to cooperate: it still loads what it
 * can, says once why it is not saving, and does not overwrite what it could not move aside. Most
 * tests prepare files with a normal store, then open another through ScriptedFiles, which fails
 * chosen steps and records each attempt. The assertions compare the values in memory with those on
 * disk, the warnings, and the recorded steps. Later tests cover recovery after a failure, the
 * wording of failures, and calls made after closing.
 */
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Tests.Storage;

/// <summary>Special files, folders that cannot be written, failing saves and a closed store.</summary>
public sealed class StoreTroubleTests : StoreFolderTest
{
    /// <summary>A good progress.json holding Milkshake = 100 and a good backup holding 50.</summary>
    private void GoodSave()
    {
        using var store = Open();
        store.WriteInt("Milkshake", 50);
        store.Save();
        // Closing saves 100 and pushes the 50 saved before it into the backup.
        store.WriteInt("Milkshake", 100);
    }

    /// <summary>
    /// Maps each path to its bytes, so two snapshots are equal only if both names and contents
    /// match. The lock file is left out because it comes with opening a store, not with progress.
    /// </summary>
    private Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(_dir.Path).Where(f => !f.EndsWith(DataFolderLock.FileName, StringComparison.Ordinal))
                 .ToDictionary(f => f, File.ReadAllBytes);

    public static TheoryData<string, bool> SpecialMainFiles()
    {
        var data = new TheoryData<string, bool>();
        foreach (string kind in NonRegularFiles.All)
        {
            data.Add(kind, true);
            data.Add(kind, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SpecialMainFiles))]
    public void A_special_file_as_progress_is_kept_aside_and_the_backup_or_a_fresh_start_follows(string kind, bool withBackup)
    {
        // Where such files cannot be made, the test passes without checking anything.
        if (!NonRegularFiles.Supported) return;
        if (withBackup)
        {
            GoodSave();
            // Frees the name for the special file; the backup with 50 stays.
            File.Delete(MainFile);
        }
        NonRegularFiles.Make(kind, MainFile);

        // Reading a FIFO that has no writer blocks, so the open runs under a time limit instead of
        // hanging the test run.
        using (var store = NonRegularFiles.WithinSeconds(() => Open()))
        {
            Assert.Equal(withBackup ? 50 : 0, store.ReadInt("Milkshake"));
            string warning = Assert.Single(Warnings);
            Assert.Contains(KeptName, warning);
            Assert.Contains(withBackup ? "Restored" : "fresh progress", warning);
            // Once the special file is out of the way the name is free, so saving must still be
            // on.
            Assert.Null(store.NotSavingReason);
            store.WriteInt("Milkshake", 7);
        }

        // The thing is kept under its new name, and a real file now holds the progress.
        Assert.True(Path.Exists(_dir.File(KeptName)) || new FileInfo(_dir.File(KeptName)).LinkTarget != null);
        Assert.True(ProgressFileFormat.TryDecode(File.ReadAllBytes(MainFile), out var values, out _));
        Assert.Equal(7, values["Milkshake"]);
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_special_file_as_the_backup_is_kept_aside_too()
    {
        if (!NonRegularFiles.Supported) return;
        // The main file has to be bad as well, or the store would have no reason to fall back on
        // the backup.
        File.WriteAllText(MainFile, "{");
        NonRegularFiles.Make(NonRegularFiles.Fifo, MainFile + ".bak");

        using var store = NonRegularFiles.WithinSeconds(() => Open());

        Assert.Empty(store.Keys);
        Assert.Contains("a FIFO", Assert.Single(Warnings));
        Assert.True(File.Exists(_dir.File("progress.json.bak.corrupt-20250304-050607")));
    }

    /// <summary>
    /// The error number alone selects the reason: both cases carry the same message, "simulated".
    /// </summary>
    [Theory]
    [InlineData(30, "the folder is read-only")]
    [InlineData(28, "the disk is full")]
    public void An_unwritable_folder_loads_what_it_holds_plays_on_and_writes_nothing(int errno, string reason)
    {
        GoodSave();
        File.WriteAllText(MainFile + ".tmp", "left by an earlier run"); // cannot be cleaned up either
        // Taken after the leftover .tmp file is made, so that file must survive unchanged too.
        var before = Snapshot();
        var files = new ScriptedFiles().Unwritable(new IOException("simulated", errno));

        using (var store = Open(files))
        {
            Assert.Equal(100, store.ReadInt("Milkshake"));
            Assert.Equal(reason, store.NotSavingReason);
            Assert.Contains("will not be saved", Assert.Single(Warnings));

            // The folder stays taken, read-only or not.
            Assert.Throws<DataFolderInUseException>(() => Open());

            store.WriteInt("Milkshake", 101);
            // Neither an explicit save nor a long tick may try to write: 101 stays in memory and
            // 100 remains the saved value.
            store.Save();
            store.Tick(100);
            Assert.True(store.HasUnsavedWrites);
            Assert.Equal(100, store.ReadSavedInt("Milkshake"));
            Assert.Null(store.SaveProblem); // nothing failed: nothing was tried
        }

        // The scripted Delete still deletes for real, so equal snapshots also show that the store
        // left the .tmp file alone.
        Assert.Equal(before, Snapshot());
        // Steps are recorded before they fail, so zero means that no write, replace or move was
        // even attempted.
        Assert.Equal(0, files.Count(ScriptedFiles.Write) + files.Count(ScriptedFiles.Replace) + files.Count(ScriptedFiles.Move));
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_damaged_file_in_an_unwritable_folder_is_left_in_place_and_the_backup_loads()
    {
        GoodSave();
        File.WriteAllText(MainFile, "damaged");
        var files = new ScriptedFiles().Unwritable(ScriptedFiles.ReadOnly);

        using var store = Open(files);

        Assert.Equal(50, store.ReadInt("Milkshake"));
        // One warning tells of the damage and the restored backup, the other that progress will
        // not be saved.
        Assert.Equal(2, Warnings.Count());
        Assert.Contains(Warnings, w => w.Contains("left in place") && w.Contains("Restored"));
        Assert.Equal("damaged", File.ReadAllText(MainFile));
        // Restoring from the backup does not count as a write of the game's own.
        Assert.False(store.HasUnsavedWrites);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_never_overwritten()
    {
        File.WriteAllText(MainFile, "the only copy");
        var files = new ScriptedFiles { Failure = new UnauthorizedAccessException("denied") };
        // Only moving fails here. Locking and writing would work, so the store itself must decide
        // to stop saving to protect the file.
        files.FailOn.Add(ScriptedFiles.Move);

        using (var store = Open(files))
        {
            Assert.Contains("could not be moved aside", Assert.Single(Warnings));
            Assert.NotNull(store.NotSavingReason);
            store.WriteInt("LevelNo", 3);
            store.Save();
        }

        Assert.Equal("the only copy", File.ReadAllText(MainFile));
        Assert.Equal(0, files.Count(ScriptedFiles.Write));
    }

    [Fact]
    public void A_main_file_that_fails_to_read_is_kept_aside_and_the_backup_loads()
    {
        GoodSave();
        var files = new ScriptedFiles { Failure = new IOException("Input/output error", 5) };
        // Naming the file limits the failure to the main file; plain "Read" would fail the backup
        // as well.
        files.FailOn.Add("Read progress.json");

        using var store = Open(files);

        Assert.Equal(50, store.ReadInt("Milkshake"));
        Assert.Contains("input/output error", Assert.Single(Warnings));
        // The file is moved aside even though its contents could not be read.
        Assert.True(File.Exists(_dir.File(KeptName)));
    }

    [Fact]
    public void A_failing_autosave_is_retried_every_few_seconds_not_every_frame()
    {
        var files = new ScriptedFiles();
        // Fails writes to both the main and the backup temporary file, until the set is cleared
        // below.
        files.FailOn.Add(ScriptedFiles.Write);
        var store = Open(files);
        using var host = new HeadlessHost(new HeadlessHostOptions { Store = store });

        // Ten seconds of frames, with the game asking for a save on every one of them.
        int frames = (int)(10 / host.FrameStep);
        for (int frame = 0; frame < frames; frame++)
        {
            store.WriteInt("Milkshake", frame);
            store.Save();
            host.Step();
        }

        // Ten seconds allow a first attempt and a few spaced retries. One attempt per requested
        // save would give as many as there are frames.
        Assert.InRange(files.Count(ScriptedFiles.Write), 2, 4);
        Assert.Single(Warnings);
        Assert.Equal("the disk is full", store.SaveProblem);
        Assert.Contains("Nothing has been saved yet", Warnings.Single());

        files.FailOn.Clear();
        // Runs just past the autosave delay, with no new save request, so the pending values must
        // go out by themselves.
        host.RunSeconds((float)KeyValueStore.AutosaveDelaySeconds + 0.1f);
        Assert.False(store.HasUnsavedWrites);
        Assert.Null(store.SaveProblem);
        // Frames count from 0, so the last value written is one less than their number.
        Assert.Equal(frames - 1, store.ReadSavedInt("Milkshake"));
    }

    [Fact]
    public void After_a_failure_is_over_saves_are_immediate_again_and_a_new_failure_knows_what_is_on_disk()
    {
        var files = new ScriptedFiles();
        files.FailOn.Add(ScriptedFiles.Write);
        using var store = Open(files);
        store.WriteInt("LevelNo", 1);
        store.Save();
        Assert.Contains("Nothing has been saved yet", Assert.Single(Warnings));

        files.FailOn.Clear();
        // Retries at once instead of waiting for the next spaced attempt, and its success ends the
        // failure.
        store.Flush();
        store.WriteInt("LevelNo", 2);
        store.Save(); // in the same second as the failure: nothing holds it back now
        Assert.False(store.HasUnsavedWrites);
        Assert.Equal(2, store.ReadSavedInt("LevelNo"));

        files.FailOn.Add(ScriptedFiles.Write);
        store.WriteInt("LevelNo", 3);
        store.Save();
        Assert.Equal(2, Warnings.Count());
        // A save succeeded in between, so the wording differs from the first warning: 2 is on disk
        // while 3 is not.
        Assert.Contains("The progress saved earlier is kept", Warnings.Last());
    }

    [Fact]
    public void A_data_folder_that_does_not_exist_yet_is_made()
    {
        // Two levels are missing, so the parent has to be made as well.
        string folder = _dir.File("new/nested");
        using (var store = KeyValueStore.Open(folder, new DebugLog(_log)))
        {
            Assert.Null(store.NotSavingReason);
            store.WriteInt("LevelNo", 1);
        }
        Assert.True(File.Exists(Path.Combine(folder, KeyValueStore.FileName)));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Pairs a failure with its expected wording. The quoted path must not appear in it. The last
    /// row has no error number, so its own message is used without the full stop.
    /// </summary>
    public static TheoryData<Exception, string> Problems() => new()
    {
        { new IOException("No space left on device : '/d/progress.json.tmp'", 28), "the disk is full" },
        { new IOException("Read-only file system : '/d/.lock'", 30), "the folder is read-only" },
        { new UnauthorizedAccessException("Access to the path '/d' is denied."), "access is denied" },
        { new IOException("Input/output error : '/d/progress.json'", 5), "input/output error" },
        { new IOException("NFS server not responding."), "NFS server not responding" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void Failures_are_named_in_short_true_words_without_the_path(Exception e, string expected) =>
        Assert.Equal(expected, StorageProblem.Describe(e));

    [Fact]
    public void A_closed_store_writes_nothing()
    {
        var files = new ScriptedFiles();
        var store = Open(files);
        var app = new AppServices(new DebugLog(_log));
        // Attached so that the loss of focus and the quit below would reach the store if it still
        // listened after closing.
        store.AttachTo(app);
        store.WriteInt("LevelNo", 1);
        store.Dispose();
        // Counted after the first close, so the save made by closing is not held against the later
        // calls.
        int steps = files.Steps.Count;
        var before = Snapshot();

        store.WriteInt("LevelNo", 2);
        store.Save();
        store.Flush();
        store.Tick(1000);
        app.NotifyFocus(false);
        app.Quit();
        // Closing twice must be harmless.
        store.Dispose();

        Assert.Equal(steps, files.Steps.Count);
        Assert.Equal(before, Snapshot());
        // The folder is free again: another game may own it now.
        using var next = Open();
        Assert.Equal(1, next.ReadInt("LevelNo"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_plays_in_memory_and_says_why()
    {
        // A plain file stands where a parent folder is needed, so making the folder fails for
        // real, without scripted files.
        File.WriteAllText(_dir.File("file"), "");
        using var store = KeyValueStore.Open(_dir.File("file/sub"), new DebugLog(_log));

        Assert.NotNull(store.NotSavingReason);
        Assert.Contains("will not be saved", Assert.Single(Warnings));
        store.WriteInt("LevelNo", 1);
        Assert.True(store.HasUnsavedWrites);
    }
}
