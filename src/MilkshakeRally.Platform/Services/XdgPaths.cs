namespace MilkshakeRally.Platform.Services;

/// <summary>
/// Where the game keeps its files, after the XDG base-directory rules: saved data under $XDG_DATA_HOME,
/// logs under $XDG_STATE_HOME, settings under $XDG_CONFIG_HOME, each in a "milkshake-rally" folder.
/// </summary>
/// <remarks>
/// A variable that is unset, empty or relative is ignored and the default under $HOME is used. With no
/// usable $HOME either (containers, sudo, service accounts) the folders go under the current directory,
/// or under the temp folder when the current directory is the file-system root or unknown;
/// <see cref="FallbackNote"/> then says which.
/// </remarks>
public sealed class XdgPaths
{
    public const string AppFolderName = "milkshake-rally";

    /// <summary>Folder name used under the current directory or the temp folder when there is no home.</summary>
    public const string FallbackFolderName = "milkshake-rally-files";

    private XdgPaths(string data, string state, string config, string? note)
    {
        DataFolder = data;
        StateFolder = state;
        ConfigFolder = config;
        FallbackNote = note;
    }

    /// <summary>Saved progress (progress.json).</summary>
    public string DataFolder { get; }

    /// <summary>Logs (log.txt).</summary>
    public string StateFolder { get; }

    /// <summary>Settings.</summary>
    public string ConfigFolder { get; }

    /// <summary>Null when every folder was resolved the normal way; otherwise a line for the log saying where they went and why.</summary>
    public string? FallbackNote { get; }

    /// <summary>Resolves the folders from this process's environment.</summary>
    public static XdgPaths FromEnvironment()
    {
        string currentDirectory;
        try { currentDirectory = Environment.CurrentDirectory; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { currentDirectory = ""; }
        return Resolve(Environment.GetEnvironmentVariable, currentDirectory, Path.GetTempPath());
    }

    /// <summary>Resolves the folders from <paramref name="environment"/> (a variable's value, or null when unset).</summary>
    public static XdgPaths Resolve(Func<string, string?> environment, string currentDirectory, string tempFolder)
    {
        string? home = Absolute(environment("HOME"));
        string? data = Pick(environment("XDG_DATA_HOME"), home, ".local/share");
        string? state = Pick(environment("XDG_STATE_HOME"), home, ".local/state");
        string? config = Pick(environment("XDG_CONFIG_HOME"), home, ".config");
        if (data != null && state != null && config != null) return new XdgPaths(data, state, config, null);

        bool underCurrent = Absolute(currentDirectory) is string cwd && Path.GetPathRoot(cwd) != cwd;
        string root = Path.Combine(underCurrent ? currentDirectory : tempFolder, FallbackFolderName);
        var fallbacks = new List<string>(3);
        if (data is null) { data = Path.Combine(root, "data"); fallbacks.Add("saved data"); }
        if (state is null) { state = Path.Combine(root, "state"); fallbacks.Add("logs"); }
        if (config is null) { config = Path.Combine(root, "config"); fallbacks.Add("settings"); }

        string note = $"HOME is not set to an absolute path: {string.Join(", ", fallbacks)} go to {root}, under the "
                      + (underCurrent ? "current directory." : "temp folder.")
                      + " Use --data-dir to choose another folder.";
        return new XdgPaths(data, state, config, note);
    }

    private static string? Pick(string? variable, string? home, string defaultUnderHome)
    {
        string? root = Absolute(variable) ?? (home is null ? null : Path.Combine(home, defaultUnderHome));
        return root is null ? null : Path.Combine(root, AppFolderName);
    }

    private static string? Absolute(string? path) =>
        !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;
}
