/*
 * Prepares a data folder with something damaged, blocked or unreachable, opens a KeyValueStore on
 * it, and checks the loaded values, the warnings and what is left on disk. Several tests first
 * call WriteGoodSave, which leaves a valid progress.json and closes its store. The inherited Open
 * then opens the same folder with the captured log that Warnings reads. Tests that inspect the
 * files mostly dispose the store first, so they see the folder as a finished run leaves it.
 */
using System.Text;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Tests.Storage;

/// <summary>
/// What stands beside progress.json is outside input: a folder, a FIFO or a link under the name of a temporary
/// file, the backup or the lock; a backup that is damaged while the main file is good; a save a newer game wrote;
/// a name the system cannot reach.
/// </summary>
public sealed class FilesBesideTheSaveTests : StoreFolderTest
{
    /// <summary>
    /// Uses a log of its own, so nothing from this step lands in Warnings. A single save leaves no
    /// backup yet, which keeps the name .bak free for the tests that put something there.
    /// </summary>
    private void WriteGoodSave(int milkshakes)
    {
        using var store = KeyValueStore.Open(_dir.Path, new DebugLog());
        store.WriteInt("Milkshake", milkshakes);
        store.Save();
    }

    /// <summary>
    /// Three names times three kinds give nine cases.
    /// </summary>
    public static TheoryData<string, string> InTheWay()
    {
        var data = new TheoryData<string, string>();
        foreach (string name in new[] { ".tmp", ".bak", ".bak.tmp" })
            foreach (string kind in new[] { NonRegularFiles.Folder, NonRegularFiles.Fifo, NonRegularFiles.DanglingLink })
                data.Add(name, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void Whatever_stands_where_a_save_file_belongs_is_kept_aside_with_one_warning_and_saving_goes_on(string suffix, string kind)
    {
        if (!NonRegularFiles.Supported) return;
        WriteGoodSave(5);
        string blocker = MainFile + suffix;
        NonRegularFiles.Make(kind, blocker);
        // A file inside the folder shows later that the folder was moved with its content, not
        // deleted.
        if (kind == NonRegularFiles.Folder) File.WriteAllText(Path.Combine(blocker, "kept.txt"), "the player's");

        // A FIFO could block whoever opens it, so the opening runs through WithinSeconds.
        using (var store = NonRegularFiles.WithinSeconds(() => Open()))
        {
            Assert.Equal(5, store.ReadInt("Milkshake"));
            store.WriteInt("Milkshake", 6);
            store.Save();
            // The second save shows that saving goes on once the obstacle is out of the way, and
            // that the warning is not repeated.
            store.WriteInt("Milkshake", 7);
            store.Save();
            Assert.Null(store.SaveProblem);
        }

        var warning = Assert.Single(Warnings);
        // The backup is looked at on opening: a bad one is replaced from the good main file there and then.
        Assert.Contains(suffix == ".bak" ? "replaced with a copy of progress.json" : $"progress.json{suffix} belongs", warning);
        // Exactly one entry was moved aside, under a name that keeps the original one as its
        // start.
        string kept = Assert.Single(Directory.GetFileSystemEntries(_dir.Path, "progress.json" + suffix + ".corrupt-*"));
        if (kind == NonRegularFiles.Folder) Assert.True(File.Exists(Path.Combine(kept, "kept.txt")));
        using var again = KeyValueStore.Open(_dir.Path, new DebugLog());
        Assert.Equal(7, again.ReadInt("Milkshake"));
        Assert.True(File.Exists(MainFile + ".bak"));
    }

    [Fact]
    public void A_damaged_backup_beside_a_good_main_file_is_kept_aside_and_replaced_at_start()
    {
        WriteGoodSave(5);
        File.WriteAllText(MainFile + ".bak", "{ cut sh");

        using (var store = Open()) Assert.Equal(5, store.ReadInt("Milkshake"));

        Assert.Contains("replaced with a copy of progress.json", Assert.Single(Warnings));
        // The new backup is a byte-for-byte copy of the main file, and the damaged text survives
        // under a name that carries the load time.
        Assert.Equal(File.ReadAllBytes(MainFile), File.ReadAllBytes(MainFile + ".bak"));
        Assert.Equal("{ cut sh", File.ReadAllText(_dir.File("progress.json.bak.corrupt-20250304-050607")));
    }

    [Fact]
    public void A_save_a_newer_version_wrote_is_kept_as_it_is_and_never_overwritten()
    {
        string newer = "{\n  \"format\": 2,\n  \"values\": { \"Milkshake\": 9, \"Gems\": 4 },\n  \"crc32\": \"00000000\"\n}\n";
        File.WriteAllText(MainFile, newer);

        using (var store = Open())
        {
            store.WriteInt("Milkshake", 1);
            // Save does not throw here; it leaves the file alone, and NotSavingReason tells why.
            store.Save();
            Assert.Contains("newer version", store.NotSavingReason);
        }

        Assert.Contains("written by a newer version of the game", Assert.Single(Warnings));
        Assert.Equal(newer, File.ReadAllText(MainFile));
        // A newer format is not treated as damage, so no copy is set aside.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_save_that_starts_with_a_byte_order_mark_loads()
    {
        WriteGoodSave(5);
        // Puts the three bytes of the UTF-8 mark before the otherwise unchanged save.
        File.WriteAllBytes(MainFile, [.. Encoding.UTF8.GetPreamble(), .. File.ReadAllBytes(MainFile)]);
        using var store = Open();
        Assert.Equal(5, store.ReadInt("Milkshake"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_data_folder_name_too_long_for_the_system_is_one_true_warning_not_damage()
    {
        if (!NonRegularFiles.Supported) return;
        // Common Unix file systems allow 255 bytes for one name, so 300 characters cannot be
        // created.
        string folder = Path.Combine(_dir.Path, new string('a', 300));
        // The folder is not the one Open uses, so the store is opened directly, with _log passed
        // in to capture the warning.
        using var store = KeyValueStore.Open(folder, new DebugLog(_log), () => LoadTime);

        var warning = Assert.Single(Warnings);
        Assert.Contains("too long", warning);
        Assert.DoesNotContain("could not be read", warning);
        Assert.DoesNotContain("backup", warning);
        Assert.NotNull(store.NotSavingReason);
    }

    [Fact]
    public void A_save_behind_a_loop_of_links_cannot_be_reached_and_is_left_alone()
    {
        if (!NonRegularFiles.Supported) return;
        // The link points to itself, so following it never reaches a file and the system gives an
        // error.
        File.CreateSymbolicLink(MainFile, MainFile);
        using (var store = Open()) Assert.Contains("cannot be reached", store.NotSavingReason);
        Assert.Contains("cannot be reached", Assert.Single(Warnings));
        // LinkTarget is null for a plain file, so a value here proves that the link was not
        // replaced.
        Assert.NotNull(new FileInfo(MainFile).LinkTarget);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_named_lock_is_replaced_by_a_plain_file_and_never_followed_out_of_the_folder(bool dangling)
    {
        if (!NonRegularFiles.Supported) return;
        using var outside = new TempFolder();
        string target = outside.File("elsewhere.lock");
        if (!dangling) File.WriteAllText(target, "someone else's");
        File.CreateSymbolicLink(_dir.File(DataFolderLock.FileName), target);

        using (var store = Open()) Assert.Null(store.NotSavingReason);

        Assert.Null(new FileInfo(_dir.File(DataFolderLock.FileName)).LinkTarget);
        Assert.True(File.Exists(_dir.File(DataFolderLock.FileName)));
        // With a dangling link, opening the lock through it would create the target outside the
        // folder. The target must still be missing in that case, and unchanged in the other.
        Assert.Equal(!dangling, File.Exists(target));
        if (!dangling) Assert.Equal("someone else's", File.ReadAllText(target));
        Assert.Contains("replaced by a plain file", Assert.Single(Warnings));
    }

    [Fact]
    public void Every_rename_of_a_save_is_followed_by_a_flush_of_the_folder()
    {
        var steps = new List<string>();
        // Records each folder flush and then carries it out, so the store behaves as usual while
        // the calls are counted.
        var files = new StoreFiles(folder =>
        {
            steps.Add("sync " + Path.GetFileName(folder));
            return UnixFiles.SyncFolder(folder);
        });
        using var store = Open(files);
        store.WriteInt("Milkshake", 1);
        store.Save();
        store.WriteInt("Milkshake", 2);
        store.Save(); // now the backup is renamed too

        string name = Path.GetFileName(_dir.Path);
        // The first save renames only the main file, the second renames the backup and the main
        // file: 1 + 2 = 3 flushes. Opening the store adds none.
        Assert.Equal(3, steps.Count);
        Assert.All(steps, s => Assert.Equal("sync " + name, s));
        // Only on Linux must the flush report success; elsewhere its result is not checked.
        if (OperatingSystem.IsLinux()) Assert.True(UnixFiles.SyncFolder(_dir.Path));
    }

    [Fact]
    public void A_folder_named_lock_is_kept_aside_and_the_game_saves()
    {
        // A folder cannot be opened as the lock file, so it has to be moved aside before the store
        // can lock and save.
        Directory.CreateDirectory(_dir.File(DataFolderLock.FileName));
        using (var store = Open())
        {
            Assert.Null(store.NotSavingReason);
            store.WriteInt("Milkshake", 3);
            store.Save();
            Assert.Null(store.SaveProblem);
        }
        Assert.Single(Directory.GetDirectories(_dir.Path, ".lock.corrupt-*"));
        Assert.Contains("kept as .lock.corrupt-", Assert.Single(Warnings));
    }
}
