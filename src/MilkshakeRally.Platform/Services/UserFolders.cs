namespace MilkshakeRally.Platform.Services;

/// <summary>
/// Where an application keeps its files for the current user, after each platform's own rules:
/// Linux (XDG): saved data under $XDG_DATA_HOME, logs under $XDG_STATE_HOME, settings under $XDG_CONFIG_HOME
/// (defaults ~/.local/share, ~/.local/state, ~/.config), in a folder named <see cref="AppFolderNames.Unix"/>;
/// Windows: data and settings in %APPDATA%, logs in %LOCALAPPDATA% (defaults under %USERPROFILE%\AppData);
/// macOS: data and settings in ~/Library/Application Support, logs in ~/Library/Logs;
/// on both in a folder named <see cref="AppFolderNames.Display"/>.
/// </summary>
/// <remarks>
/// A variable that is unset, empty or relative is ignored and the default under the home folder is used. With
/// no usable home either (containers, sudo, service accounts) the folders go under the current directory, or
/// under the temp folder when the current directory is the file-system root or unknown;
/// <see cref="FallbackNote"/> then says which. Paths are built with the target platform's separator, so the
/// rules of every platform can be checked on any machine.
/// </remarks>
public sealed class UserFolders
{
    private UserFolders(string data, string state, string config, string? note)
    {
        DataFolder = data;
        StateFolder = state;
        ConfigFolder = config;
        FallbackNote = note;
    }

    /// <summary>Saved progress.</summary>
    public string DataFolder { get; }

    /// <summary>Logs.</summary>
    public string StateFolder { get; }

    /// <summary>Settings.</summary>
    public string ConfigFolder { get; }

    /// <summary>Null when every folder was resolved the normal way; otherwise a line for the log saying where they went and why.</summary>
    public string? FallbackNote { get; }

    /// <summary>The rules of the operating system this process runs on.</summary>
    public static UserPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? UserPlatform.Windows :
        OperatingSystem.IsMacOS() ? UserPlatform.MacOS :
        UserPlatform.Linux;

    /// <summary>Resolves the folders from this process's environment and operating system.</summary>
    public static UserFolders FromEnvironment(AppFolderNames names)
    {
        string currentDirectory;
        try { currentDirectory = Environment.CurrentDirectory; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { currentDirectory = ""; }
        return Resolve(names, CurrentPlatform, Environment.GetEnvironmentVariable, currentDirectory, Path.GetTempPath());
    }

    /// <summary>Resolves the folders from <paramref name="environment"/> (a variable's value, or null when unset).</summary>
    public static UserFolders Resolve(AppFolderNames names, UserPlatform platform, Func<string, string?> environment,
                                      string currentDirectory, string tempFolder)
    {
        bool windows = platform == UserPlatform.Windows;
        string? data, state, config, missing;
        switch (platform)
        {
            case UserPlatform.Windows:
                {
                    string? profile = Absolute(environment("USERPROFILE"), true);
                    data = config = Pick(environment("APPDATA"), profile, @"AppData\Roaming", names.Display, true);
                    state = Pick(environment("LOCALAPPDATA"), profile, @"AppData\Local", names.Display, true);
                    missing = "APPDATA, LOCALAPPDATA and USERPROFILE are not set to absolute paths";
                    break;
                }
            case UserPlatform.MacOS:
                {
                    string? home = Absolute(environment("HOME"), false);
                    data = config = Pick(null, home, "Library/Application Support", names.Display, false);
                    state = Pick(null, home, "Library/Logs", names.Display, false);
                    missing = "HOME is not set to an absolute path";
                    break;
                }
            default:
                {
                    string? home = Absolute(environment("HOME"), false);
                    data = Pick(environment("XDG_DATA_HOME"), home, ".local/share", names.Unix, false);
                    state = Pick(environment("XDG_STATE_HOME"), home, ".local/state", names.Unix, false);
                    config = Pick(environment("XDG_CONFIG_HOME"), home, ".config", names.Unix, false);
                    missing = "HOME is not set to an absolute path";
                    break;
                }
        }
        if (data != null && state != null && config != null) return new UserFolders(data, state, config, null);

        bool underCurrent = Absolute(currentDirectory, windows) is string cwd && !IsRoot(cwd, windows);
        string root = Join(underCurrent ? currentDirectory : tempFolder, names.Fallback, windows);
        var fallbacks = new List<string>(3);
        if (data is null) { data = Join(root, "data", windows); fallbacks.Add("saved data"); }
        if (state is null) { state = Join(root, "state", windows); fallbacks.Add("logs"); }
        // Windows and macOS keep settings beside the saved data; so does their fallback.
        if (config is null) { config = platform == UserPlatform.Linux ? Join(root, "config", windows) : data; fallbacks.Add("settings"); }

        string note = $"{missing}: {string.Join(", ", fallbacks)} go to {root}, under the "
                      + (underCurrent ? "current directory." : "temp folder.")
                      + " Use --data-dir to choose another folder.";
        return new UserFolders(data, state, config, note);
    }

    private static string? Pick(string? variable, string? home, string defaultUnderHome, string appFolder, bool windows)
    {
        string? root = Absolute(variable, windows) ?? (home is null ? null : Join(home, defaultUnderHome, windows));
        return root is null ? null : Join(root, appFolder, windows);
    }

    /// <summary><paramref name="path"/> when it is absolute on the target platform, else null.</summary>
    private static string? Absolute(string? path, bool windows)
    {
        if (string.IsNullOrEmpty(path)) return null;
        bool absolute = windows
            ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
              || path.StartsWith(@"\\", StringComparison.Ordinal)
            : path[0] == '/';
        return absolute ? path : null;
    }

    private static bool IsRoot(string path, bool windows) =>
        windows ? path.Length <= 3 && path.Length >= 2 && path[1] == ':' : path.TrimEnd('/').Length == 0;

    private static string Join(string folder, string name, bool windows)
    {
        char separator = windows ? '\\' : '/';
        if (windows) name = name.Replace('/', '\\');
        string trimmed = folder.TrimEnd('/', windows ? '\\' : '/');
        return trimmed + separator + name;
    }
}
