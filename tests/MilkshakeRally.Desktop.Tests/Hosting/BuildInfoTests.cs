using MilkshakeRally.Desktop.Hosting;

namespace MilkshakeRally.Desktop.Tests.Hosting;

public sealed class BuildInfoTests
{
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
        // The archive is named after the project's <Version>; the running game must say the same.
        Assert.Equal("0.1.0", BuildInfo.Version);
        Assert.Equal("Milkshake Rally 0.1.0", DesktopHost.WindowTitle);
        Assert.StartsWith("milkshake-rally 0.1.0 (commit ", BuildInfo.VersionLine);
    }
}
