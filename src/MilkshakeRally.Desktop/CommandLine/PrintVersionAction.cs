using System.CommandLine;
using System.CommandLine.Invocation;

namespace MilkshakeRally.Desktop.CommandLine;

/// <summary>--version: the game's own version (the stock action reports whatever assembly started the process).</summary>
internal sealed class PrintVersionAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine($"milkshake-rally {Hosting.EngineFactory.VersionText()}");
        return GameCommandLine.ExitOk;
    }
}
