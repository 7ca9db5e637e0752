/*
 * Checks where UserFolders.Resolve puts data, config and state on Linux, Windows and macOS. The
 * platform is an argument, so the path rules of all three, separators included, can be checked on
 * any system. The Resolve helper turns name and value pairs into the lookup that the code under
 * test reads. On each platform a folder without a usable variable or home goes below the current
 * directory, and the Linux and Windows rows also reach the temp folder. A note then says which
 * folders fell back.
 */
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Platform.Tests.Services;

public sealed class UserFoldersTests
{
    /// <summary>
    /// The first name is used for folders on Linux and, with "-files" added, for the fallback
    /// folder; the second is used on Windows and macOS.
    /// </summary>
    private static readonly AppFolderNames Names = new("my-app", "My App");
    private const string Fb = "my-app-files";

    /// <summary>
    /// A variable left out reads as null, the same as one given as null. Naming a variable twice in
    /// one call throws in ToDictionary.
    /// </summary>
    private static UserFolders Resolve(UserPlatform platform, string currentDirectory, string tempFolder, params (string Name, string? Value)[] variables)
    {
        var environment = variables.ToDictionary(v => v.Name, v => v.Value);
        return UserFolders.Resolve(Names, platform, name => environment.GetValueOrDefault(name), currentDirectory, tempFolder);
    }

    /// <summary>
    /// Relative values such as "d", "./s" and "~/c" are ignored in favour of the defaults under
    /// HOME. The slash at the end of "/home/ann/" and "/d/" must not be doubled in the result.
    /// </summary>
    [Theory]
    // HOME, XDG_DATA_HOME, XDG_STATE_HOME, XDG_CONFIG_HOME, current directory → data, state, config, note
    [InlineData("/home/ann", null, null, null, "/srv",
                "/home/ann/.local/share/my-app", "/home/ann/.local/state/my-app", "/home/ann/.config/my-app", null)]
    [InlineData("/home/ann", "/d", "/s", "/c", "/srv", "/d/my-app", "/s/my-app", "/c/my-app", null)]
    [InlineData("/home/ann", "", "", "", "/srv",
                "/home/ann/.local/share/my-app", "/home/ann/.local/state/my-app", "/home/ann/.config/my-app", null)]
    [InlineData("/home/ann", "d", "./s", "~/c", "/srv",
                "/home/ann/.local/share/my-app", "/home/ann/.local/state/my-app", "/home/ann/.config/my-app", null)]
    [InlineData("/home/ann/", "/d/", null, null, "/srv",
                "/d/my-app", "/home/ann/.local/state/my-app", "/home/ann/.config/my-app", null)]
    [InlineData(null, "/d", "/s", "/c", "/srv", "/d/my-app", "/s/my-app", "/c/my-app", null)]
    [InlineData(null, "/d", null, "rel", "/srv",
                "/d/my-app", "/srv/" + Fb + "/state", "/srv/" + Fb + "/config", "current directory")]
    [InlineData("home", null, null, null, "/",
                "/tmp/" + Fb + "/data", "/tmp/" + Fb + "/state", "/tmp/" + Fb + "/config", "temp folder")]
    [InlineData("", null, null, null, "",
                "/tmp/" + Fb + "/data", "/tmp/" + Fb + "/state", "/tmp/" + Fb + "/config", "temp folder")]
    public void Linux_follows_the_xdg_variables_and_falls_back_when_there_is_no_home(
        string? home, string? data, string? state, string? config, string currentDirectory,
        string expectedData, string expectedState, string expectedConfig, string? noteMentions)
    {
        var paths = Resolve(UserPlatform.Linux, currentDirectory, "/tmp",
            ("HOME", home), ("XDG_DATA_HOME", data), ("XDG_STATE_HOME", state), ("XDG_CONFIG_HOME", config));

        // Comparing tuples shows all three folders in one failure message.
        Assert.Equal((expectedData, expectedState, expectedConfig), (paths.DataFolder, paths.StateFolder, paths.ConfigFolder));
        if (noteMentions is null) Assert.Null(paths.FallbackNote);
        else Assert.Contains(noteMentions, paths.FallbackNote);
    }

    /// <summary>
    /// With APPDATA unset and LOCALAPPDATA empty, both folders are built from USERPROFILE. A
    /// network path and "E:/home" count as absolute, the latter keeping its forward slash.
    /// "/unix/style" has no drive and "C:relative" depends on the drive's current directory, so
    /// neither is used. The drive root C:\ is passed over as current directory, which leaves the
    /// temp folder.
    /// </summary>
    [Theory]
    // APPDATA, LOCALAPPDATA, USERPROFILE, current directory → data and config, logs, note
    [InlineData(@"C:\Users\ann\AppData\Roaming", @"C:\Users\ann\AppData\Local", @"C:\Users\ann", @"D:\games",
                @"C:\Users\ann\AppData\Roaming\My App", @"C:\Users\ann\AppData\Local\My App", null)]
    [InlineData(null, "", @"C:\Users\ann\", @"D:\games",
                @"C:\Users\ann\AppData\Roaming\My App", @"C:\Users\ann\AppData\Local\My App", null)]
    [InlineData(@"\\server\profiles\ann", "relative", @"E:/home", @"D:\games",
                @"\\server\profiles\ann\My App", @"E:/home\AppData\Local\My App", null)]
    [InlineData("/unix/style", null, null, @"D:\games",
                @"D:\games\" + Fb + @"\data", @"D:\games\" + Fb + @"\state", "current directory")]
    [InlineData(null, null, @"C:relative", @"C:\",
                @"C:\Temp\" + Fb + @"\data", @"C:\Temp\" + Fb + @"\state", "temp folder")]
    public void Windows_keeps_data_in_appdata_and_logs_in_localappdata(
        string? appData, string? localAppData, string? profile, string currentDirectory,
        string expectedData, string expectedLogs, string? noteMentions)
    {
        // HOME is set as well, yet rows without a usable profile still fall back. The temp folder
        // ends in a backslash, which must not be doubled.
        var paths = Resolve(UserPlatform.Windows, currentDirectory, @"C:\Temp\",
            ("APPDATA", appData), ("LOCALAPPDATA", localAppData), ("USERPROFILE", profile), ("HOME", "/home/ann"));

        // Data and config share one folder here; only the logs are kept apart.
        Assert.Equal((expectedData, expectedData, expectedLogs), (paths.DataFolder, paths.ConfigFolder, paths.StateFolder));
        if (noteMentions is null) Assert.Null(paths.FallbackNote);
        else Assert.Contains(noteMentions, paths.FallbackNote);
    }

    [Theory]
    [InlineData("/Users/ann", "/Users/ann/Library/Application Support/My App", "/Users/ann/Library/Logs/My App", null)]
    [InlineData(null, "/var/app/" + Fb + "/data", "/var/app/" + Fb + "/state", "current directory")]
    public void MacOS_uses_the_library_folders_and_ignores_the_xdg_variables(
        string? home, string expectedData, string expectedLogs, string? noteMentions)
    {
        // These XDG values are absolute and would be used on Linux. None may show up here, not
        // even when HOME is missing and the folders fall back to /var/app.
        var paths = Resolve(UserPlatform.MacOS, "/var/app", "/tmp",
            ("HOME", home), ("XDG_DATA_HOME", "/d"), ("XDG_STATE_HOME", "/s"), ("XDG_CONFIG_HOME", "/c"));

        Assert.Equal((expectedData, expectedData, expectedLogs), (paths.DataFolder, paths.ConfigFolder, paths.StateFolder));
        if (noteMentions is null) Assert.Null(paths.FallbackNote);
        else Assert.Contains(noteMentions, paths.FallbackNote);
    }

    [Fact]
    public void The_note_names_only_the_folders_that_fell_back()
    {
        // Neither HOME nor the other two variables are given, so state and config fall back while
        // data does not.
        var paths = Resolve(UserPlatform.Linux, "/srv", "/tmp", ("XDG_DATA_HOME", "/d"));
        Assert.DoesNotContain("saved data", paths.FallbackNote);
        Assert.Contains("logs, settings", paths.FallbackNote);
        // The note also has to tell where the files went.
        Assert.Contains("/srv/" + Fb, paths.FallbackNote);
    }
}
