/*
 * Starts the program and turns its outcome into the exit code. Main hands Launch to
 * GameCommandLine.Run as the callback for launch options, and Launch picks one of three paths:
 * icon export, a headless run or the desktop host.
 */
using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Desktop.Hosting;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Desktop;

public static class Program
{
    /// <summary>The scenes this executable boots: the splash, then the game scene.</summary>
    internal static GameSetup Setup { get; set; } = new()
    {
        RegisterScenes = GameScenes.Register,
        StartBuildIndex = GameScenes.FirstBuildIndex,
        Prepare = GameScenes.Prepare,
    };

    public static int Main(string[] args)
    {
        // Capture comes before the run and only when no parent console was attached; otherwise
        // refusal stays null and ShowIfFailed is skipped.
        var refusal = ParentConsole.Attach() ? null : RefusalBox.Capture();
        int code = GameCommandLine.Run(args, Launch);
        refusal?.ShowIfFailed(code);
        return code;
    }

    internal static int Launch(LaunchOptions options)
    {
        // Export returns before the signal listener or either host starts.
        if (options.ExportIcon is { } iconFolder) return IconExport.Run(iconFolder, Console.Out, Console.Error);
        using var signals = StopSignals.Listen();
        try
        {
            return options.Headless ? HeadlessRun.Run(options, Setup, signals) : DesktopHost.Run(options, Setup, signals);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"milkshake-rally: {e.Message}");
            return GameCommandLine.ExitFailure;
        }
    }
}
