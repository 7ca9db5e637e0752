/*
 * Checks how AppServices opens web addresses, caches its internet check and raises its quit and
 * focus events, and which addresses NetworkReachability counts as routable. The process starter,
 * the network probe and the clock are delegates, so the tests start no browser and move time by
 * setting a variable. App builds the service on a captured log, with a starter that by default
 * only records what it was asked to start. xUnit makes a new instance for each case, so _log and
 * _started begin empty.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Net;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Platform.Tests.Services;

public sealed class AppServicesTests
{
    private readonly CapturedLog _log = new();
    private readonly List<ProcessStartInfo> _started = new();

    /// <summary>
    /// A starter passed in replaces the recording one, and _started then stays empty. Returning
    /// true means the program was started.
    /// </summary>
    private AppServices App(Func<ProcessStartInfo, bool>? starter = null) =>
        new(new DebugLog(_log)) { ProcessStarter = starter ?? (start => { _started.Add(start); return true; }) };

    /// <summary>
    /// The address is passed on in its parsed form: scheme and host in lower case, an empty path as
    /// "/", a double quote as %22. Characters such as ; &amp; $ ( ) stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.milkshake.rally",
                "https://play.google.com/store/apps/details?id=com.milkshake.rally")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/Path?q=a%20b", "https://example.com/Path?q=a%20b")]
    [InlineData("https://example.com/a;b&c=$(x)'\"", "https://example.com/a;b&c=$(x)'%22")]
    public void Http_and_https_addresses_go_to_the_browser_as_one_argument(string address, string argument)
    {
        Assert.True(App().OpenWebAddress(address));

        var start = Assert.Single(_started);
        Assert.False(start.UseShellExecute);
        // The last argument is read because the Windows command puts another one before the
        // address.
        Assert.Equal(argument, start.ArgumentList[^1]);
        Assert.Empty(start.Arguments);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The rows cover other schemes, addresses without a scheme, http without a host or without its
    /// slashes, a space in the host, and control characters.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/")]
    [InlineData("/store/apps/details?id=x")]
    [InlineData("store/apps/details?id=x")]
    [InlineData("//example.com/")]
    [InlineData("http:example.com")]
    [InlineData("http://")]
    [InlineData("http://x y; rm -rf ~")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("https://example.com/\u001b[2J")]
    [InlineData("")]
    public void Anything_else_is_refused_with_a_warning_and_starts_nothing(string address)
    {
        Assert.False(App().OpenWebAddress(address));

        Assert.Empty(_started);
        string warning = Assert.Single(_log.Texts(LogLevel.Warning));
        Assert.StartsWith("Refused", warning);
        // A terminal would act on a raw escape character, so the warning must not repeat the one
        // in the refused address.
        Assert.DoesNotContain('\u001b', warning);
    }

    [Theory]
    [InlineData(false, false, "xdg-open", new[] { "https://example.com/" })]
    [InlineData(false, true, "open", new[] { "https://example.com/" })]
    [InlineData(true, false, "rundll32.exe", new[] { "url.dll,FileProtocolHandler", "https://example.com/" })]
    public void Each_desktop_has_its_own_browser_command(bool windows, bool macOS, string program, string[] arguments)
    {
        // The system is given by two flags, so all three commands can be checked on any machine.
        // With both false the command is xdg-open.
        var start = AppServices.OpenCommand("https://example.com/", windows, macOS);
        Assert.Equal(program, start.FileName);
        Assert.Equal(arguments, start.ArgumentList);
        Assert.False(start.UseShellExecute);
    }

    [Fact]
    public void A_browser_that_does_not_start_is_a_warning()
    {
        // Process.Start throws this exception when the program is missing. It must come out as
        // false and one warning that keeps the system's message.
        var app = App(_ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(app.OpenWebAddress("https://example.com/"));
        Assert.Contains("No such file or directory", Assert.Single(_log.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void Reachability_is_checked_at_most_every_two_real_seconds_and_can_be_forced()
    {
        // The first read, at 100, probes. At 101.99 only 1.99 seconds have passed and the old
        // answer stands; at 102 the full two seconds are over and the probe runs again.
        double now = 100;
        int probes = 0;
        bool network = true;
        var app = new AppServices(new DebugLog()) { NetworkProbe = () => { probes++; return network; }, RealSeconds = () => now };

        Assert.True(app.IsInternetReachable);
        network = false;
        now = 101.99;
        Assert.True(app.IsInternetReachable);
        Assert.Equal(1, probes);
        now = 102;
        Assert.False(app.IsInternetReachable);
        Assert.Equal(2, probes);

        app.InternetOverride = true;
        Assert.True(app.IsInternetReachable);
        // Setting the property writes the override, which then decides the answer in place of the
        // probe.
        app.IsInternetReachable = false;
        Assert.Equal(false, app.InternetOverride);
        Assert.False(app.IsInternetReachable);
        Assert.Equal(2, probes);
    }

    [Fact]
    public void In_the_background_a_later_check_gives_the_last_answer_until_the_worker_has_the_new_one()
    {
        double now = 100;
        int probes = 0;
        bool network = true;
        using var release = new ManualResetEventSlim();
        var app = new AppServices(new DebugLog())
        {
            ProbeInBackground = true,
            RealSeconds = () => now,
            NetworkProbe = () =>
            {
                // The first call returns at once and later ones wait for the test, at most ten
                // seconds so a failed test leaves no stuck worker. The counter is interlocked
                // because the worker and the test thread both use it.
                if (Interlocked.Increment(ref probes) > 1) release.Wait(TimeSpan.FromSeconds(10));
                return network;
            },
        };
        Assert.True(app.IsInternetReachable); // the first check is made there and then
        network = false;
        now = 102;
        Assert.True(app.IsInternetReachable); // the worker is still looking
        Assert.True(app.IsInternetReachable);
        release.Set();
        // The worker stores its answer at some moment after the release, so the test polls for it.
        // The clock stays at 102, so polling does not make a third check due.
        Assert.True(SpinWait.SpinUntil(() => !app.IsInternetReachable, TimeSpan.FromSeconds(10)));
        Assert.Equal(2, Volatile.Read(ref probes)); // one worker at a time, and none again within the two seconds
    }

    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("169.254.10.20", false)]
    [InlineData("0.0.0.0", false)]
    [InlineData("::1", false)]
    [InlineData("fe80::1", false)]
    [InlineData("::ffff:169.254.1.1", false)]
    [InlineData("192.168.1.20", true)]
    [InlineData("10.0.0.5", true)]
    [InlineData("2001:db8::7", true)]
    public void Only_addresses_beyond_the_machine_and_its_link_count(string address, bool routable)
    {
        Assert.Equal(routable, NetworkReachability.IsRoutable(IPAddress.Parse(address)));
    }

    [Fact]
    public void Quitting_is_announced_once_and_focus_changes_only_when_it_changes()
    {
        var app = App();
        int quits = 0;
        var focus = new List<bool>();
        app.Quitting += () => quits++;
        app.FocusChanged += focus.Add;

        app.Quit();
        app.Quit();
        // Raises nothing, because the app counts as focused from the start. Of the four calls only
        // the change to false and the change back are announced.
        app.NotifyFocus(true);
        app.NotifyFocus(false);
        app.NotifyFocus(false);
        app.NotifyFocus(true);

        Assert.True(app.QuitRequested);
        Assert.Equal(1, quits);
        Assert.Equal(new[] { false, true }, focus);
        Assert.False(string.IsNullOrEmpty(app.VersionText));
    }
}
