using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>The game's own folder names for the user-folder rules of each platform.</summary>
internal static class GameFolders
{
    public static readonly AppFolderNames Names = new("milkshake-rally", "Milkshake Rally");

    /// <summary>The folders for this user on this machine.</summary>
    public static UserFolders Resolve() => UserFolders.FromEnvironment(Names);
}
