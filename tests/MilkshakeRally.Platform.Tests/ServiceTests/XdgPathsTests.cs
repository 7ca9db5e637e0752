/*
 * Checks how XdgPaths.Resolve picks the data, state and config folders. The variables come from a
 * lookup function and the two directories are arguments, so the results do not hang on the
 * machine's own environment. Each folder is taken from its absolute XDG variable, else from the
 * default under HOME, else from a fallback folder in the current directory, else from one in the
 * temp folder.
 */
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Platform.Tests.ServiceTests;

public sealed class XdgPathsTests
{
    private const string App = XdgPaths.AppFolderName;
    private const string Fallback = XdgPaths.FallbackFolderName;

    /// <summary>
    /// An empty or relative variable counts as unset: "d", "./s" and "~/c" all give the defaults
    /// under HOME. An empty or relative HOME counts as no home, and a current directory of "/" or
    /// "" is passed over for the temp folder.
    /// </summary>
    [Theory]
    // HOME, XDG_DATA_HOME, XDG_STATE_HOME, XDG_CONFIG_HOME, current directory → data, state, config, note
    [InlineData("/home/ann", null, null, null, "/srv",
                "/home/ann/.local/share/" + App, "/home/ann/.local/state/" + App, "/home/ann/.config/" + App, null)]
    [InlineData("/home/ann", "/d", "/s", "/c", "/srv", "/d/" + App, "/s/" + App, "/c/" + App, null)]
    [InlineData("/home/ann", "", "", "", "/srv",
                "/home/ann/.local/share/" + App, "/home/ann/.local/state/" + App, "/home/ann/.config/" + App, null)]
    [InlineData("/home/ann", "d", "./s", "~/c", "/srv",
                "/home/ann/.local/share/" + App, "/home/ann/.local/state/" + App, "/home/ann/.config/" + App, null)]
    [InlineData(null, "/d", "/s", "/c", "/srv", "/d/" + App, "/s/" + App, "/c/" + App, null)]
    [InlineData(null, "/d", null, "rel", "/srv",
                "/d/" + App, "/srv/" + Fallback + "/state", "/srv/" + Fallback + "/config", "current directory")]
    [InlineData("home", null, null, null, "/",
                "/tmp/" + Fallback + "/data", "/tmp/" + Fallback + "/state", "/tmp/" + Fallback + "/config", "temp folder")]
    [InlineData("", null, null, null, "",
                "/tmp/" + Fallback + "/data", "/tmp/" + Fallback + "/state", "/tmp/" + Fallback + "/config", "temp folder")]
    public void Folders_follow_the_xdg_variables_and_fall_back_when_there_is_no_home(
        string? home, string? data, string? state, string? config, string currentDirectory,
        string expectedData, string expectedState, string expectedConfig, string? noteMentions)
    {
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = home, ["XDG_DATA_HOME"] = data, ["XDG_STATE_HOME"] = state, ["XDG_CONFIG_HOME"] = config,
        };

        var paths = XdgPaths.Resolve(name => environment.GetValueOrDefault(name), currentDirectory, "/tmp");

        Assert.Equal(expectedData, paths.DataFolder);
        Assert.Equal(expectedState, paths.StateFolder);
        Assert.Equal(expectedConfig, paths.ConfigFolder);
        // The note is null when no folder fell back, even without HOME, as in the row where all
        // three variables are absolute.
        if (noteMentions is null) Assert.Null(paths.FallbackNote);
        else Assert.Contains(noteMentions, paths.FallbackNote);
    }

    [Fact]
    public void The_note_names_only_the_folders_that_fell_back()
    {
        // HOME is unset here, so only the data folder has a place of its own; state and config go
        // below /srv.
        var paths = XdgPaths.Resolve(name => name == "XDG_DATA_HOME" ? "/d" : null, "/srv", "/tmp");
        Assert.DoesNotContain("saved data", paths.FallbackNote);
        Assert.Contains("logs, settings", paths.FallbackNote);
    }
}
