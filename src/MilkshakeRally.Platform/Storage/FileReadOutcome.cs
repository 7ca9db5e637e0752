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
}
