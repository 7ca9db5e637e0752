using MilkshakeRally.Game;
using MilkshakeRally.Game.Progression;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>What a closed store failed to keep, in words for the last line of a run.</summary>
internal static class UnsavedProgress
{
    /// <summary>Null when everything reached the disk; else how many levels (and what else) were not saved, and why.</summary>
    public static string? Describe(KeyValueStore store)
    {
        if (!store.HasUnsavedWrites) return null;
        string why = store.SaveProblem ?? store.NotSavingReason ?? "the last save did not complete";
        string where = store.Folder is { } folder ? $" in {folder}" : "";
        var (played, saved) = Progress.LevelsPlayedAndSaved(store);
        int lost = Math.Max(0, played - saved);
        return lost switch
        {
            0 => $"Progress not saved{where}: changes since the last save were lost ({why}).",
            1 => $"Progress not saved{where}: 1 level was not saved (level {played}) — {why}.",
            _ => $"Progress not saved{where}: {lost} levels were not saved (levels {saved + 1}–{played}) — {why}.",
        };
    }
}
