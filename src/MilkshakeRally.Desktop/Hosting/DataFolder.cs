using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>Where the game keeps its files: --data-dir, else $XDG_DATA_HOME/milkshake-rally (default ~/.local/share).</summary>
internal static class DataFolder
{
    public static string Resolve(string? dataDir) =>
        !string.IsNullOrEmpty(dataDir) ? Path.GetFullPath(dataDir) : XdgPaths.FromEnvironment().DataFolder;

    public static string Screenshots(string dataFolder) => Path.Combine(dataFolder, "screenshots");
}
