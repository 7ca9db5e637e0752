using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Platform.Storage;
using MilkshakeRally.Desktop.Hosting;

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
        ParentConsole.Attach();
        return GameCommandLine.Run(args, Launch);
    }

    internal static int Launch(LaunchOptions options)
    {
        if (options.ExportIcon is { } iconFolder) return IconExport.Run(iconFolder, Console.Out, Console.Error);
        try
        {
            return options.Headless ? HeadlessRun.Run(options, Setup) : DesktopHost.Run(options, Setup);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"milkshake-rally: {e.Message}");
            return GameCommandLine.ExitFailure;
        }
    }
}
