/*
 * Checks that a store opened on damaged, missing or half-saved progress files loads the last good
 * values and keeps the bad bytes. Each test first leaves real files in a temporary folder, by
 * closing a store or writing bytes directly, then opens another store there and checks its values,
 * its warnings and the files left behind. Closing a store saves what is pending, and a save turns
 * the former main file into the backup, so the order of writes, saves and closes decides which
 * value sits where.
 */
using System.Text;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Platform.Tests.Storage;

/// <summary>Damaged files and saves cut short: the last good progress loads, nothing is lost, nothing crashes.</summary>
public sealed class SaveRecoveryTests : StoreFolderTest
{
    /// <summary>
    /// Returns a damaged version of a good file. The text edits look for the exact spelling and
    /// spacing the store writes, so they depend on its file format.
    /// </summary>
    private static byte[] Damage(string kind, byte[] good)
    {
        string text = Encoding.UTF8.GetString(good);
        byte[] Edit(string from, string to)
        {
            // Without this check a pattern that no longer occurs would leave the bytes good, and
            // the test would fail far from the cause.
            Assert.Contains(from, text);
            return Encoding.UTF8.GetBytes(text.Replace(from, to));
        }

        switch (kind)
        {
            case "empty": return [];
            case "truncated": return good[..(good.Length * 2 / 3)];
            case "zero-filled": return new byte[good.Length];
            case "bit-flipped":
                var flipped = (byte[])good.Clone();
                flipped[text.IndexOf("250", StringComparison.Ordinal) + 1] ^= 0x01; // 250 → 240
                return flipped;
            case "not JSON": return "Milkshake=250\n"u8.ToArray();
            case "value as text": return Edit("\"Milkshake\": 250", "\"Milkshake\": \"250\"");
            case "fraction": return Edit("\"Milkshake\": 250", "\"Milkshake\": 250.5");
            case "huge number": return Edit("\"Milkshake\": 250", "\"Milkshake\": 99999999999");
            case "values not an object": return Edit("\"values\": {", "\"values\": [{").Concat("]"u8.ToArray()).ToArray();
            case "unknown version": return Edit("\"format\": 1", "\"format\": 0");
            case "wrong checksum":
                // The marker is 10 characters long, so this lands on the first of the 8 checksum
                // digits.
                int at = text.IndexOf("\"crc32\": \"", StringComparison.Ordinal) + 10;
                // The replacement differs from the real checksum in its first digit at least, so
                // it can never match by chance.
                return Edit(text.Substring(at, 8), text[at] == '0' ? "11111111" : "00000000");
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    public static TheoryData<string, bool> DamagedFiles()
    {
        var data = new TheoryData<string, bool>();
        foreach (string kind in new[] { "empty", "truncated", "zero-filled", "bit-flipped", "not JSON", "value as text",
                                        "fraction", "huge number", "values not an object", "unknown version", "wrong checksum" })
        {
            data.Add(kind, true);
            data.Add(kind, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_backup_or_a_fresh_start_follows(string kind, bool withBackup)
    {
        using (var earlier = Open())
        {
            if (withBackup)
            {
                earlier.WriteInt("Milkshake", 100);
                earlier.Save();
            }
            // Closing saves 250 to the main file. An earlier save of 100 then becomes the backup;
            // without one there is no backup at all.
            earlier.WriteInt("Milkshake", 250);
        }
        byte[] damaged = Damage(kind, File.ReadAllBytes(MainFile));
        File.WriteAllBytes(MainFile, damaged);

        using (var store = Open())
        {
            Assert.Equal(withBackup ? 100 : 0, store.ReadInt("Milkshake"));
            Assert.Equal(withBackup, store.HasKey("Milkshake"));
            string warning = Assert.Single(Warnings);
            Assert.Contains(KeptName, warning);
            Assert.Contains(withBackup ? "Restored" : "fresh progress", warning);
        }

        // The damaged bytes survive the next save, under their own name.
        Assert.Equal(damaged, File.ReadAllBytes(_dir.File(KeptName)));
        // A restored store writes its progress back on close, while a fresh store with nothing
        // written leaves no main file.
        Assert.Equal(withBackup, File.Exists(MainFile));
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_file_kept_aside_earlier_in_the_same_second_is_not_overwritten()
    {
        // The clock is fixed, so this is exactly the name the store tries first for the newer
        // damage.
        File.WriteAllText(_dir.File(KeptName), "older damage");
        File.WriteAllText(MainFile, "newer damage");

        using var store = Open();

        Assert.Equal("older damage", File.ReadAllText(_dir.File(KeptName)));
        Assert.Equal("newer damage", File.ReadAllText(_dir.File(KeptName + "-2")));
        Assert.Contains(KeptName + "-2", Assert.Single(Warnings));
    }

    [Fact]
    public void A_missing_main_file_is_restored_from_the_backup()
    {
        using (var earlier = Open())
        {
            earlier.WriteInt("UnlockedShapesCount", 4);
            earlier.Save();
            earlier.WriteInt("UnlockedShapesCount", 5);
        }
        // The 5 goes with the main file; the backup still holds 4.
        File.Delete(MainFile);

        using (var store = Open())
        {
            Assert.Equal(4, store.ReadInt("UnlockedShapesCount"));
            Assert.Contains("missing", Assert.Single(Warnings));
        }
        Assert.True(File.Exists(MainFile)); // written again on close: the next launch needs no fallback
    }

    [Fact]
    public void A_damaged_main_file_and_a_damaged_backup_start_fresh_and_keep_both()
    {
        File.WriteAllText(MainFile, "{");
        File.WriteAllText(MainFile + ".bak", "");

        using var store = Open();

        Assert.Empty(store.Keys);
        Assert.Single(Warnings);
        Assert.True(File.Exists(_dir.File(KeptName)));
        Assert.True(File.Exists(_dir.File("progress.json.bak.corrupt-20250304-050607")));
    }

    [Theory]
    [InlineData("WriteDurably progress.json.tmp", 1)]     // the new file is on the disk under its temporary name
    [InlineData("WriteDurably progress.json.bak.tmp", 1)] // so is the new backup
    [InlineData("Replace progress.json.bak.tmp", 1)]      // the backup is replaced, the main file not yet
    [InlineData("Replace progress.json.tmp", 2)]          // the save is complete
    public void A_save_cut_short_after_any_step_leaves_whole_files_and_no_temporary_ones(string lastStep, int expected)
    {
        // Leaves a main file with 1 and no backup, so the interrupted save of 2 has to make the
        // first backup too.
        using (var earlier = Open()) earlier.WriteInt("LevelNo", 1);

        var files = new ScriptedFiles { CrashAfter = lastStep };
        var store = Open(files);
        store.WriteInt("LevelNo", 2);
        Assert.Throws<ScriptedFiles.Crash>(store.Save);
        // Gives up the folder without saving, as a dead process would; a normal close would write
        // 2 and hide the interruption.
        store.Abandon();
        // After the early steps no backup exists yet, so only the files that are there must
        // decode.
        foreach (string path in new[] { MainFile, MainFile + ".bak" })
            if (File.Exists(path)) Assert.True(ProgressFileFormat.TryDecode(File.ReadAllBytes(path), out _, out _), path);

        using (var next = Open())
        {
            Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp")); // removed at start
            Assert.Equal(expected, next.ReadInt("LevelNo"));
            next.WriteInt("LevelNo", 3);
            next.Save();
        }
        Assert.Empty(Warnings);
        Assert.False(File.Exists(MainFile + ".tmp"));
        using var last = Open();
        Assert.Equal(3, last.ReadInt("LevelNo"));
    }
}
