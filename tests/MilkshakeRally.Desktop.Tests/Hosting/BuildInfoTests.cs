/*
 * Checks how BuildInfo cuts an informational version at the plus sign into version and commit, and
 * that the window title and version line show the assembly's version.
 */
using MilkshakeRally.Desktop.Hosting;

namespace MilkshakeRally.Desktop.Tests.Hosting;

public sealed class BuildInfoTests
{
    /// <summary>
    /// With no plus, or nothing after it, the commit is null; empty or null input gives version
    /// 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+abc123def456", "0.1.0", "abc123def456")]
    [InlineData("1.2.3-beta.1+0f0f", "1.2.3-beta.1", "0f0f")]
    [InlineData("0.1.0", "0.1.0", null)]
    [InlineData("0.1.0+", "0.1.0", null)]
    [InlineData("", "0.0.0", null)]
    [InlineData(null, "0.0.0", null)]
    public void The_informational_version_splits_into_version_and_commit(string? informational, string version, string? commit)
    {
        Assert.Equal((version, commit), BuildInfo.Split(informational));
    }

    [Fact]
    public void The_window_title_and_the_version_line_carry_the_project_version()
    {
        // The archive is named after the project's <Version>, as is the assembly version: the running game must say the same.
        string project = typeof(BuildInfo).Assembly.GetName().Version!.ToString(3);
        Assert.Equal(project, BuildInfo.Version);
        Assert.Equal($"Milkshake Rally {project}", DesktopHost.WindowTitle);
        // Doubled braces become single ones in an interpolated string, so the pattern asks for 7
        // to 40 lowercase hex digits.
        Assert.Matches($@"^milkshake-rally {System.Text.RegularExpressions.Regex.Escape(project)} \(commit [0-9a-f]{{7,40}}\)$", BuildInfo.VersionLine);
    }
}
