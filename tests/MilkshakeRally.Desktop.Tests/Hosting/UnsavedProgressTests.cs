/*
 * Checks that progress which could not be saved is reported, both when a headless run ends and on
 * screen during play. Two kinds of store are used: one opened as unsaved with a given reason, and
 * one on a real folder whose writes are refused while a flag is set. ReportUnsaved turns the state
 * of a store into a last output line and an exit code, and SaveNoticeRenderer turns it into a
 * notice that depends on the time passed in. Stores on a folder are disposed before they are
 * reported on, because disposing makes the final save.
 */
using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Desktop.Hosting;
using MilkshakeRally.Desktop.Rendering;
using MilkshakeRally.Game;
using MilkshakeRally.Game.Progression;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Desktop.Tests.Hosting;

/// <summary>A run whose progress did not reach the disk never ends as if it had.</summary>
public sealed class UnsavedProgressTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and no store
    /// meets another case's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "milkshake-rally-tests", Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new(new CapturedLog());

    public UnsavedProgressTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private readonly DeniedFiles _files = new();

    /// <summary>A store on a real folder whose saves fail, as they would in a folder that denies writing, until <see cref="DeniedFiles.Deny"/> is cleared.</summary>
    private KeyValueStore FailingStore(int savedLevel)
    {
        // This level must reach the disk before writes are denied: disposing the first store saves
        // it, and the second store opens with it as the last saved level.
        using (var first = KeyValueStore.Open(_dir, _log)) first.WriteInt(ProgressKeys.LevelNo, savedLevel);
        _files.Deny = true;
        return KeyValueStore.Open(_dir, _log, null, _files);
    }

    private sealed class DeniedFiles : IStoreFiles
    {
        public bool Deny { get; set; }

        public void CreateFolder(string folder) => StoreFiles.Instance.CreateFolder(folder);
        public IDisposable OpenLock(string path, bool writable) => StoreFiles.Instance.OpenLock(path, writable);
        public bool Exists(string path) => StoreFiles.Instance.Exists(path);
        public string? InTheWay(string path) => StoreFiles.Instance.InTheWay(path);
        public FileReadOutcome Read(string path, out byte[] data, out string problem) => StoreFiles.Instance.Read(path, out data, out problem);
        public void Replace(string from, string to) => StoreFiles.Instance.Replace(from, to);
        public void MoveAside(string from, string to) => StoreFiles.Instance.MoveAside(from, to);
        public void Delete(string path) => StoreFiles.Instance.Delete(path);

        public void WriteDurably(string path, byte[] data)
        {
            // Only writing fails, so opening, locking and reading still work. Throwing before the
            // real call leaves the file on disk as it was.
            if (Deny) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            StoreFiles.Instance.WriteDurably(path, data);
        }
    }

    /// <summary>
    /// The rows cover a range of levels, the singular form, a change without any new level, and a
    /// run that had already failed, whose exit code must not be replaced.
    /// </summary>
    [Theory]
    [InlineData(3, GameCommandLine.ExitOk, GameCommandLine.ExitNotSaved, "3 levels were not saved (levels 1–3) — the folder is read-only.")]
    [InlineData(1, GameCommandLine.ExitOk, GameCommandLine.ExitNotSaved, "1 level was not saved (level 1) — the folder is read-only.")]
    [InlineData(0, GameCommandLine.ExitOk, GameCommandLine.ExitNotSaved, "changes since the last save were lost (the folder is read-only).")]
    [InlineData(3, GameCommandLine.ExitFailure, GameCommandLine.ExitFailure, "3 levels were not saved (levels 1–3) — the folder is read-only.")] // a stuck bot stays the failure
    public void Progress_that_never_reached_the_disk_gives_a_last_line_and_its_own_exit_code(
        int levelsPlayed, int code, int expectedCode, string lineEnd)
    {
        // This store has no saved level, so the lost levels count from 1: a level number of 3
        // means levels 1–3.
        var store = KeyValueStore.Unsaved(_log, "the folder is read-only");
        store.WriteInt(ProgressKeys.Milkshake, 40);
        if (levelsPlayed > 0) store.WriteInt(ProgressKeys.LevelNo, levelsPlayed);
        var output = new StringWriter();
        output.WriteLine("total ...");

        Assert.Equal(expectedCode, HeadlessRun.ReportUnsaved(store, output, code));

        // The trailing line break is trimmed first, or the last piece of the split would be empty.
        string last = output.ToString().TrimEnd().Split('\n')[^1];
        Assert.StartsWith("Progress not saved", last);
        Assert.EndsWith(lineEnd, last);
    }

    [Fact]
    public void A_failing_disk_is_named_with_the_levels_lost_and_a_good_run_says_nothing()
    {
        var failing = FailingStore(savedLevel: 2);
        // Level 2 is on disk and 6 is in memory, so 6 - 2 = 4 levels are lost, 3 to 6.
        failing.WriteInt(ProgressKeys.LevelNo, 6);
        // The last save fails here without throwing, and the store can still be asked what was
        // lost.
        failing.Dispose();
        var output = new StringWriter();
        Assert.Equal(GameCommandLine.ExitNotSaved, HeadlessRun.ReportUnsaved(failing, output, GameCommandLine.ExitOk));
        Assert.Contains($"Progress not saved in {_dir}: 4 levels were not saved (levels 3–6) — access is denied.", output.ToString());

        _files.Deny = false;
        var good = KeyValueStore.Open(_dir, _log);
        good.WriteInt(ProgressKeys.LevelNo, 7);
        good.Dispose();
        output = new StringWriter();
        Assert.Equal(GameCommandLine.ExitOk, HeadlessRun.ReportUnsaved(good, output, GameCommandLine.ExitOk));
        Assert.Equal("", output.ToString());
        // An in-memory store has no disk to reach, so it does not count as unsaved progress.
        Assert.Equal(GameCommandLine.ExitOk, HeadlessRun.ReportUnsaved(KeyValueStore.InMemory(_log), output, GameCommandLine.ExitOk));
    }

    [Fact]
    public void The_on_screen_notice_stays_while_saves_fail_and_the_not_saving_one_shows_once()
    {
        var notice = new SaveNoticeRenderer(default, () => true);

        using (var failing = FailingStore(savedLevel: 1))
        {
            failing.WriteInt(ProgressKeys.LevelNo, 2);
            // A change that is merely waiting to be saved is no failure; the notice needs a save
            // that was tried and refused.
            Assert.Null(notice.Notice(failing, 0));
            failing.Save();
            Assert.Equal((SaveNoticeRenderer.FailedPrefix, "access is denied"), notice.Notice(failing, 0));
            // The failure notice has no time limit.
            Assert.Equal((SaveNoticeRenderer.FailedPrefix, "access is denied"), notice.Notice(failing, 1000));

            _files.Deny = false;
            // The first save that succeeds takes the notice away.
            failing.Flush();
            Assert.Null(notice.Notice(failing, 1001));
        }

        var readOnly = KeyValueStore.Unsaved(_log, "the folder is read-only");
        // The not-saving notice counts only the time the pre-race screen is up: the splash goes by unread.
        bool preRace = false;
        var once = new SaveNoticeRenderer(default, () => preRace);
        Assert.Equal((SaveNoticeRenderer.NotSavingPrefix, "the folder is read-only"), once.Notice(readOnly, 0));
        Assert.NotNull(once.Notice(readOnly, 3));
        Assert.NotNull(once.Notice(readOnly, 30)); // a long splash, an ad: still there
        preRace = true;
        // The time runs from 30, when the pre-race screen came up, not from the first call at 0:
        // just under NotSavingSeconds later the notice is still there, and at the full time it is
        // gone.
        Assert.NotNull(once.Notice(readOnly, 30 + SaveNoticeRenderer.NotSavingSeconds - 0.1));
        Assert.Null(once.Notice(readOnly, 30 + SaveNoticeRenderer.NotSavingSeconds));
        preRace = false;
        // Once its time is used up the notice stays away, even when the pre-race screen is left.
        Assert.Null(once.Notice(readOnly, 1000));
    }
}
