using System.Reflection;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// The version and the commit this executable was built from. The build stamps the informational version as
/// "VERSION+COMMIT" (the commit left out when the sources are not a git checkout).
/// </summary>
internal static class BuildInfo
{
    private static readonly (string Version, string? Commit) Stamp = Split(
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The release version, e.g. "0.1.0": the archive's name and the window title carry the same.</summary>
    public static string Version => Stamp.Version;

    /// <summary>The commit, or null when the build could not tell.</summary>
    public static string? Commit => Stamp.Commit;

    /// <summary>The line --version prints.</summary>
    public static string VersionLine => $"milkshake-rally {Version} (commit {Commit ?? "unknown"})";

    internal static (string Version, string? Commit) Split(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("0.0.0", null);
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, null);
        string commit = informational[(plus + 1)..];
        return (informational[..plus], commit.Length == 0 ? null : commit);
    }
}
