using System.CommandLine;
using System.CommandLine.Invocation;

namespace MilkshakeRally.Desktop.CommandLine;

/// <summary>--version: the game's own version and commit (the stock action reports whatever assembly started the process).</summary>
internal sealed class PrintVersionAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(Hosting.BuildInfo.VersionLine);
        return GameCommandLine.ExitOk;
    }
}
