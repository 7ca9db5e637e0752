using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Game.Options;

/// <summary>
/// Starts the progress over: the store forgets everything after keeping a dated copy of its file, then the
/// first-run defaults are written as on a first launch. The sound and music switches are the player's settings,
/// not progress: they keep their values.
/// </summary>
public static class ProgressReset
{
    /// <summary>Resets the progress in <paramref name="store"/>; false, with nothing changed, when the copy cannot be kept.</summary>
    public static bool Run(KeyValueStore store, out string? copyPath, out string problem)
    {
        int sounds = store.ReadInt(ProgressKeys.Sounds, 1), music = store.ReadInt(ProgressKeys.Music, 1);
        if (!store.ClearKeepingCopy(out copyPath, out problem)) return false;
        ProgressKeys.WriteFirstRunDefaults(store);
        store.WriteInt(ProgressKeys.Sounds, sounds);
        store.WriteInt(ProgressKeys.Music, music);
        store.Save();
        return true;
    }
}
