namespace MilkshakeRally.Platform.Storage;

/// <summary>How a read by <see cref="RegularFileReader"/> ended.</summary>
public enum FileReadOutcome
{
    /// <summary>A regular file within the size limit: its bytes were read.</summary>
    Read,

    /// <summary>Nothing under that name (a first launch).</summary>
    Missing,

    /// <summary>Something is there but it cannot be used: not a regular file, too large, or unreadable.</summary>
    Rejected,

    /// <summary>
    /// The name cannot be looked at (too long for the system, a loop of links, no permission on the way): whether
    /// anything is there is unknown, so it is neither "missing" nor damage.
    /// </summary>
    Unreachable,
}
