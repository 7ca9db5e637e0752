using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>Where the game keeps its files: --data-dir, else the user's data folder (on Linux $XDG_DATA_HOME/milkshake-rally).</summary>
internal static class DataFolder
{
    public static string Resolve(string? dataDir) =>
        !string.IsNullOrEmpty(dataDir) ? Path.GetFullPath(dataDir) : GameFolders.Resolve().DataFolder;

    public static string Screenshots(string dataFolder) => Path.Combine(dataFolder, "screenshots");
}
