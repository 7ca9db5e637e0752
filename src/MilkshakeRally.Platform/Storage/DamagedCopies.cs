using System.Globalization;

namespace MilkshakeRally.Platform.Storage;

/// <summary>
/// Keeps a file that cannot be used (damaged, not a regular file) under <c>&lt;name&gt;.corrupt-&lt;time&gt;</c> beside it,
/// as the progress store does, so that the player's data is never thrown away and the name is free again.
/// </summary>
public static class DamagedCopies
{
    public const string Suffix = ".corrupt-";

    /// <summary>
    /// Renames <paramref name="path"/> to a fresh <c>.corrupt-&lt;time&gt;</c> name (never over anything); the name it
    /// was kept as, or null when nothing could be moved (<paramref name="error"/> says why).
    /// </summary>
    public static string? KeepAside(string path, out string error, Func<DateTime>? now = null) =>
        KeepAside(path, out error, now ?? (static () => DateTime.Now), StoreFiles.Instance);

    internal static string? KeepAside(string path, out string error, Func<DateTime> now, IStoreFiles files)
    {
        error = "";
        string stem = path + Suffix + now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 1; attempt <= 100; attempt++)
        {
            string target = attempt == 1 ? stem : $"{stem}-{attempt}";
            try
            {
                if (files.Exists(target)) continue;
                files.MoveAside(path, target);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = StorageProblem.Describe(e);
                if (files.Exists(target)) continue; // taken between the check and the rename
                return null;
            }
        }
        error = "no free name";
        return null;
    }
}
