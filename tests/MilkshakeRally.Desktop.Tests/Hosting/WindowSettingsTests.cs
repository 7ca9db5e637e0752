/*
 * Checks the window settings file and the rules for mixing its values with the command line. The
 * file tests write, damage or replace a real file in a temporary folder, then look at the settings
 * read, the captured log and what is left on disk. Whatever is wrong with the file, Read must
 * return defaults and log a single warning instead of throwing. The other tests follow one launch,
 * where For gives the settings to use and Remember gives those to save afterwards, and check where
 * the file is placed.
 */
using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Desktop.Hosting;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Desktop.Tests.Hosting;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("mr-settings-");
    private readonly CapturedLog _captured = new();
    private readonly DebugLog _log;

    public WindowSettingsTests() => _log = new DebugLog(_captured);

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// The cfg folder does not exist at first, so Write has to create it; tests that plant a file
    /// themselves create it beforehand.
    /// </summary>
    private WindowSettingsFile File_ => new(Path.Combine(_dir.FullName, "cfg", WindowSettingsFile.FileName));

    [Fact]
    public void Settings_come_back_as_written_and_no_temporary_file_is_left()
    {
        var file = File_;
        Assert.Equal(new WindowSettings(), file.Read(_log));  // none yet: defaults, quietly
        // The negative X stands for a window on a monitor left of the main one and must survive
        // the round trip.
        var settings = new WindowSettings { Width = 1600, Height = 900, X = -1200, Y = 40, Fullscreen = true, PauseOnFocusLoss = false };

        Assert.True(file.Write(settings, _log));
        Assert.Equal(settings, file.Read(_log));
        // The folder must hold this one name only, so a leftover from writing would show up here.
        Assert.Equal(new[] { WindowSettingsFile.FileName }, Directory.GetFiles(Path.GetDirectoryName(file.FilePath)!).Select(Path.GetFileName));
        Assert.Empty(_captured.Lines);
    }

    /// <summary>
    /// Each row has one fault and a piece of the warning that names it. Some differ only in kind:
    /// 60 without quotes is refused because frameRate takes text. D1 is a real key name, but the
    /// file binds nothing else, so it clashes with a default binding.
    /// </summary>
    [Theory]
    [InlineData("{\"width\": 1000", "not JSON")]
    [InlineData("[1, 2]", "JSON object")]
    [InlineData("{\"width\": \"wide\"}", "\"width\" must be a whole number")]
    [InlineData("{\"height\": 100}", "\"height\" must be a whole number from 240")]
    [InlineData("{\"width\": 1000.5}", "\"width\"")]
    [InlineData("{\"fullscreen\": 1}", "\"fullscreen\" must be true or false")]
    [InlineData("\0\0\0\0", "not JSON")]
    [InlineData("{\"musicVolume\": 150}", "\"musicVolume\" must be a whole number from 0 to 100")]
    [InlineData("{\"effectsVolume\": -1}", "\"effectsVolume\" must be a whole number from 0 to 100")]
    [InlineData("{\"frameRate\": \"fast\"}", "\"frameRate\" must be one of vsync, 30, 60, 120 or unlimited")]
    [InlineData("{\"frameRate\": 60}", "\"frameRate\" must be one of")]
    [InlineData("{\"showFrameRate\": \"yes\"}", "\"showFrameRate\" must be true or false")]
    [InlineData("{\"controls\": [1]}", "\"controls\" must be an object")]
    [InlineData("{\"controls\": {\"Pause\": \"P\"}}", "\"controls.Pause\" must be an object")]
    [InlineData("{\"controls\": {\"Pause\": {\"key\": \"Banana\"}}}", "\"controls.Pause.key\" must name a key")]
    [InlineData("{\"controls\": {\"Pause\": {\"key\": \"3\"}}}", "\"controls.Pause.key\" must name a key")]
    [InlineData("{\"controls\": {\"Pause\": {\"key\": \"D1\"}}}", "binds a key twice")]
    [InlineData("{\"controls\": {\"Pause\": {\"key\": \"Enter\"}}}", "moves the focus")]
    [InlineData("{\"controls\": {\"Pause\": {\"pad\": \"P\"}}}", "\"controls\" binds")]
    [InlineData("{\"controls\": {\"Back\": {\"key\": \"B\"}}}", "\"controls\" binds")]
    public void A_damaged_file_is_ignored_with_one_warning(string content, string why)
    {
        var file = File_;
        Directory.CreateDirectory(Path.GetDirectoryName(file.FilePath)!);
        File.WriteAllText(file.FilePath, content);

        Assert.Equal(new WindowSettings(), file.Read(_log));
        // Exactly one line: a second warning about the same file would fail here.
        var warning = Assert.Single(_captured.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(why, warning.Text);
        Assert.Contains(file.FilePath, warning.Text);
        // The damaged file is kept aside, as the progress file is, and the name is free for the next write.
        string kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file.FilePath)!, WindowSettingsFile.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(kept));
        // Together with the kept copy this shows that the file was moved aside, not copied.
        Assert.False(File.Exists(file.FilePath));
    }

    [Fact]
    public void An_oversized_file_is_not_read_and_unknown_keys_or_half_a_position_are_left_alone()
    {
        var file = File_;
        Directory.CreateDirectory(Path.GetDirectoryName(file.FilePath)!);
        // The content is valid JSON, 11 bytes over the limit with its frame, so only the size can
        // be the reason to refuse it.
        File.WriteAllText(file.FilePath, "{\"pad\": \"" + new string(' ', WindowSettingsFile.MaxBytes) + "\"}");
        Assert.Equal(new WindowSettings(), file.Read(_log));
        Assert.Contains("too large", Assert.Single(_captured.Lines).Text);

        File.WriteAllText(file.FilePath, "{\"width\": 800, \"x\": 5, \"theme\": \"dark\"}");
        // An x without a y is dropped and an unknown key ignored, while the valid width beside
        // them is still used.
        Assert.Equal(new WindowSettings { Width = 800 }, file.Read(_log));
    }

    [Fact]
    public async Task A_fifo_under_the_settings_name_is_ignored_without_waiting_for_a_writer()
    {
        // Windows has no mkfifo, so there the test ends without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var file = File_;
        Directory.CreateDirectory(Path.GetDirectoryName(file.FilePath)!);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", file.FilePath)) mkfifo.WaitForExit();

        // Opening a FIFO for reading normally blocks until a writer comes. The read runs on
        // another thread, so a block ends in a timeout rather than a stuck test run.
        var settings = await Task.Run(() => file.Read(_log)).WaitAsync(TimeSpan.FromSeconds(10)); // a hang fails here
        Assert.Equal(new WindowSettings(), settings);
        Assert.Contains("not a regular file", Assert.Single(_captured.Lines).Text);
    }

    [Fact]
    public void The_command_line_wins_for_its_launch_and_what_it_set_is_not_remembered()
    {
        var saved = new WindowSettings { Width = 1600, Height = 900, X = 10, Y = 20, Fullscreen = true };
        var options = GameCommandLine.Parse(new[] { "--width", "1024", "--windowed", "--no-focus-pause" }, TextWriter.Null).Options!;

        var used = saved.For(options);
        // Height and position were not on the command line, so they come from the file; the other
        // three values come from the options.
        Assert.Equal(new WindowSettings { Width = 1024, Height = 900, X = 10, Y = 20, Fullscreen = false, PauseOnFocusLoss = false }, used);

        var kept = saved.Remember(options, width: 1024, height: 1000, x: 300, y: 200, fullscreen: false);
        // Width and window mode were set by the command line, so the file's 1600 and true stay.
        // The height of 1000 and the new position came from the window during the launch and are
        // kept.
        Assert.Equal(new WindowSettings { Width = 1600, Height = 1000, X = 300, Y = 200, Fullscreen = true }, kept);

        var plain = GameCommandLine.Parse(Array.Empty<string>(), TextWriter.Null).Options!;
        Assert.Equal(saved, saved.For(plain));
        // Without options the window's own size and mode are remembered, and a null position
        // leaves the saved 10, 20 in place.
        Assert.Equal(saved with { Width = 700, Fullscreen = false }, saved.Remember(plain, 700, 900, null, null, false));
    }

    [Fact]
    public void The_file_sits_in_the_config_folder_or_beside_the_progress_with_a_data_dir()
    {
        Assert.Equal(Path.Combine(GameFolders.Resolve().ConfigFolder, WindowSettingsFile.FileName),
                     WindowSettingsFile.For(new LaunchOptions()).FilePath);
        // With a data folder given, the file goes directly into it, so such a launch does not
        // touch the settings in the user's config folder.
        Assert.Equal(Path.Combine(_dir.FullName, WindowSettingsFile.FileName),
                     WindowSettingsFile.For(new LaunchOptions { DataDir = _dir.FullName }).FilePath);
    }
}
