namespace MilkshakeRally.Platform.Storage;

/// <summary>Another running game holds the data folder: this one must not read or write it.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base($"The data folder '{folder}' is used by another running Milkshake Rally. "
             + "Close that game, or start this one with --data-dir DIR to use another folder.", inner)
    {
        Folder = folder;
    }

    /// <summary>The folder that is taken.</summary>
    public string Folder { get; }
}
