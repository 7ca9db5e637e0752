/*
 * Checks when text written to a RefusalBox is handed back as a message: only for the failure and
 * usage exit codes, and only if something was written. The box is also shown to stop growing at
 * its limit.
 */
using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Desktop.Hosting;

namespace MilkshakeRally.Desktop.Tests.Hosting;

public sealed class RefusalBoxTests
{
    [Theory]
    [InlineData(GameCommandLine.ExitFailure, true)]
    [InlineData(GameCommandLine.ExitUsage, true)]
    [InlineData(GameCommandLine.ExitOk, false)]
    [InlineData(GameCommandLine.ExitNotSaved, false)]
    [InlineData(GameCommandLine.ExitStalled, false)]
    public void Only_a_refused_start_has_its_message_shown(int exitCode, bool shown)
    {
        var box = new RefusalBox();
        box.WriteLine("milkshake-rally: another copy of the game is using this data folder.");
        // The message comes back without the line ending that WriteLine added.
        Assert.Equal(shown ? "milkshake-rally: another copy of the game is using this data folder." : null, box.MessageFor(exitCode));
    }

    [Fact]
    public void Nothing_written_shows_nothing_and_a_long_game_keeps_only_the_first_lines()
    {
        var box = new RefusalBox();
        Assert.Null(box.MessageFor(GameCommandLine.ExitFailure));
        box.Write("first line\n");
        for (int i = 0; i < 1000; i++) box.WriteLine("warning: something the window already said");
        // The text stops at exactly Limit characters and keeps its beginning, so later warnings
        // cannot push out the first line.
        Assert.Equal(RefusalBox.Limit, box.Text.Length);
        Assert.StartsWith("first line\n", box.Text);
    }
}
