using System.Diagnostics;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// Where the UI font may be, best first, for one kind of machine: on Linux what fontconfig answers, on Windows a
/// sans from the system font folder, on macOS one from the system and library font folders; everywhere the
/// DejaVu Sans the release archives carry beside the executable comes last. Only existing TTF or OTF files are
/// listed (raylib reads no font collections). Needs no window, so it is decided and tested on its own.
/// </summary>
internal sealed class UiFontCandidates
{
    /// <summary>The file name of the font the archives carry, in a "fonts" folder beside the executable.</summary>
    public const string BundledFile = "DejaVuSans.ttf";

    /// <summary>What fontconfig is asked for, in order.</summary>
    public static readonly IReadOnlyList<string> FontconfigPatterns = ["DejaVu Sans:style=Book", "sans-serif:style=Regular", "sans-serif"];

    /// <summary>Sans faces of the Windows font folder, in order (Windows 7 on has the first two).</summary>
    public static readonly IReadOnlyList<string> WindowsFiles = ["segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf", "calibri.ttf", "DejaVuSans.ttf"];

    /// <summary>Sans faces of the macOS font folders, in order (Helvetica and San Francisco ship as collections).</summary>
    public static readonly IReadOnlyList<string> MacFiles = ["Arial.ttf", "Verdana.ttf", "Tahoma.ttf", "Trebuchet MS.ttf", "Arial Unicode.ttf", "Geneva.ttf", "DejaVuSans.ttf"];

    private readonly Func<string, string?> _fontconfig;

    /// <param name="host">The kind of machine.</param>
    /// <param name="appFolder">The executable's folder (inside a macOS bundle, Contents/MacOS).</param>
    /// <param name="windowsFonts">The Windows font folder; unused elsewhere.</param>
    /// <param name="home">The user's home folder, for macOS's ~/Library/Fonts; unused elsewhere.</param>
    /// <param name="fontconfig">Asks fontconfig for a pattern's file (null when it has none); Linux only.</param>
    public UiFontCandidates(UiFontHost host, string appFolder, string? windowsFonts, string? home, Func<string, string?>? fontconfig = null)
    {
        Host = host;
        AppFolder = appFolder;
        WindowsFonts = windowsFonts;
        Home = home;
        _fontconfig = fontconfig ?? AskFontconfig;
    }

    public UiFontHost Host { get; }
    public string AppFolder { get; }
    public string? WindowsFonts { get; }
    public string? Home { get; }

    /// <summary>The candidates for the machine this runs on.</summary>
    public static UiFontCandidates ForThisMachine()
    {
        var host = OperatingSystem.IsWindows() ? UiFontHost.Windows : OperatingSystem.IsMacOS() ? UiFontHost.MacOS : UiFontHost.Linux;
        string? windowsFonts = null;
        if (host == UiFontHost.Windows)
        {
            windowsFonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (string.IsNullOrEmpty(windowsFonts) && Environment.GetEnvironmentVariable("WINDIR") is { Length: > 0 } windir)
                windowsFonts = Path.Combine(windir, "Fonts");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new UiFontCandidates(host, AppContext.BaseDirectory, windowsFonts, home);
    }

    /// <summary>The font folders searched on macOS, in order.</summary>
    public IEnumerable<string> MacFolders()
    {
        yield return "/System/Library/Fonts/Supplemental";
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
        if (!string.IsNullOrEmpty(Home)) yield return Path.Combine(Home, "Library", "Fonts");
    }

    /// <summary>The bundled font's places: beside the executable, and in a macOS bundle's Resources.</summary>
    public IEnumerable<string> BundledPaths()
    {
        yield return Path.Combine(AppFolder, "fonts", BundledFile);
        yield return Path.GetFullPath(Path.Combine(AppFolder, "..", "Resources", "fonts", BundledFile));
    }

    /// <summary>Existing TTF/OTF files, best first, each once. Lazy: fontconfig is asked only as far as the caller reads.</summary>
    public IEnumerable<string> Paths()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in SystemPaths().Concat(BundledPaths()))
            if (IsFontFile(path) && seen.Add(path)) yield return path;
    }

    /// <summary>Where the lookup went, for the warning when nothing was found.</summary>
    public string WhereLooked() => Host switch
    {
        UiFontHost.Windows => $"in {WindowsFonts ?? "the Windows font folder"} or beside the game",
        UiFontHost.MacOS => $"in {string.Join(", ", MacFolders())} or in the app's Resources",
        _ => "through fontconfig (install fontconfig and fonts-dejavu-core) or beside the game",
    };

    private IEnumerable<string> SystemPaths()
    {
        switch (Host)
        {
            case UiFontHost.Windows:
                if (string.IsNullOrEmpty(WindowsFonts)) yield break;
                foreach (var file in WindowsFiles) yield return Path.Combine(WindowsFonts, file);
                break;
            case UiFontHost.MacOS:
                foreach (var file in MacFiles)
                    foreach (var folder in MacFolders())
                        yield return Path.Combine(folder, file);
                break;
            default:
                foreach (var pattern in FontconfigPatterns)
                    if (_fontconfig(pattern) is { Length: > 0 } found) yield return found;
                break;
        }
    }

    private static bool IsFontFile(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return ext is ".ttf" or ".otf" && File.Exists(path);
    }

    /// <summary>Asks fc-match for the file of <paramref name="pattern"/>; null when fc-match is missing or finds none.</summary>
    internal static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var p = Process.Start(start);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            var path = output.Trim();
            return p.ExitCode == 0 && path.Length > 0 ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
