namespace MilkshakeRally.Desktop.Hosting;

/// <summary>Where the game keeps its files: --data-dir, else $XDG_DATA_HOME/milkshake-rally (default ~/.local/share).</summary>
internal static class DataFolder
{
    public const string AppFolderName = "milkshake-rally";

    public static string Resolve(string? dataDir)
    {
        if (!string.IsNullOrEmpty(dataDir)) return Path.GetFullPath(dataDir);
        // A relative XDG value is to be ignored, and .NET's special folders can be empty in containers.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    public static string Screenshots(string dataFolder) => Path.Combine(dataFolder, "screenshots");
}
