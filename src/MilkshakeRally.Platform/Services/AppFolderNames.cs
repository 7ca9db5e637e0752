namespace MilkshakeRally.Platform.Services;

/// <summary>
/// The names of an application's folders: <paramref name="Unix"/> for Linux (lower case, no spaces, e.g.
/// "my-app"), <paramref name="Display"/> for Windows and macOS (e.g. "My App").
/// </summary>
public sealed record AppFolderNames(string Unix, string Display)
{
    /// <summary>Folder name used under the current directory or the temp folder when there is no home.</summary>
    public string Fallback => Unix + "-files";
}
