/*
 * Checks when disposing a headless host throws because of error lines logged during the run. Run
 * loads a scene with a component that can throw from its frame hook, logs the lines asked for and
 * takes two steps. The tests then dispose the host and look at what comes out.
 */
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Tests.Hosting;

public class HeadlessHostErrorTests
{
    private sealed class Failing : Component
    {
        /// <summary>
        /// Off while the scene loads; Run sets it afterwards, so the hook fails only in the steps
        /// that follow.
        /// </summary>
        public bool Throw;

        protected internal override void OnFrame()
        {
            if (Throw) throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// The host is returned undisposed because Dispose is the act under test. An exception from the
    /// hook does not leave Step; it turns into an error line.
    /// </summary>
    private static HeadlessHost Run(bool expectErrors, bool hookFails, bool errorLine, bool warningLine = false)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { ExpectErrors = expectErrors });
        host.RegisterScene(0, "T", s => s.CreateObject("failing").Add<Failing>());
        host.Load(0);
        host.Find("failing")!.Get<Failing>()!.Throw = hookFails;
        if (errorLine) host.Engine.Log.Error("something broke");
        if (warningLine) host.Engine.Log.Warning("something is odd");
        host.Step(2);
        return host;
    }

    [Theory]
    [InlineData(true, false)]  // a failing hook logs an error line
    [InlineData(false, true)]  // an error line of the game's own
    public void An_error_line_nobody_expected_fails_the_run_when_the_host_goes(bool hookFails, bool errorLine)
    {
        var host = Run(expectErrors: false, hookFails, errorLine);
        var e = Assert.Throws<UnexpectedErrorLinesException>(host.Dispose);
        Assert.NotEmpty(e.Errors);
        Assert.Contains(hookFails ? "boom" : "something broke", e.Message);
        host.Dispose(); // once is enough
    }

    [Theory]
    [InlineData(true, true, false)]   // the run said it expects them
    [InlineData(false, false, true)]  // warnings are no failure
    public void Expected_errors_and_warnings_let_the_run_end_quietly(bool expectErrors, bool errorLine, bool warningLine)
    {
        // The first row gets both a failing hook and an error line, the second only a warning.
        var host = Run(expectErrors, hookFails: expectErrors, errorLine, warningLine);
        host.Dispose();
    }

    [Fact]
    public void A_test_may_say_it_expects_errors_once_it_knows()
    {
        var host = Run(expectErrors: false, hookFails: true, errorLine: false);
        // Set after the errors were logged, so the setting has to be read on disposal and not when
        // a line is written.
        host.ExpectErrors = true;
        host.Dispose();
    }
}
