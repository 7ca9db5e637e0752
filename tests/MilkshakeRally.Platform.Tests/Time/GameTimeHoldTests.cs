/*
 * Checks that holding the clock freezes game time and what depends on it, while frames and
 * real-time waits go on. A headless host runs a scene with one component that counts its waits,
 * calls and frames; the tests read these counters before and after a hold. The last test reaches
 * the same hold through a full-screen ad and a consent dialog instead of calling the clock
 * directly.
 */
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Routines;
using MilkshakeRally.Platform.Scene;

using MilkshakeRally.Platform.Tests.Ads;

namespace MilkshakeRally.Platform.Tests.Time;

public sealed class GameTimeHoldTests
{
    private sealed class Timers : Component
    {
        public int GameWaits, RealWaits, Calls, Frames;
        public float Travelled;

        protected internal override void OnFirstFrame()
        {
            // One counter for each kind of timer, all with a period of half a second, so their
            // counts can be compared directly.
            StartRoutine(Every(Wait.GameSeconds(0.5), () => GameWaits++));
            StartRoutine(Every(Wait.RealSeconds(0.5), () => RealWaits++));
            CallRepeating(nameof(Ping), 0.5f, 0.5f);
        }

        protected internal override void OnFrame()
        {
            Frames++;
            Travelled += Time.FrameTime;
        }

        private void Ping() => Calls++;

        private static IEnumerator<Wait> Every(Wait wait, Action tick)
        {
            // Never ends by itself and yields the same wait object each round, so a wait has to
            // start afresh whenever it is yielded.
            while (true)
            {
                yield return wait;
                tick();
            }
        }
    }

    private static (HeadlessHost, Timers) Setup()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { FrameStep = 0.1f });
        host.RegisterScene(0, "T", s => s.CreateObject("timers").Add<Timers>());
        host.Load(0);
        // The object exists only once the scene is loaded, so the lookup comes last.
        return (host, host.Find("timers")!.Get<Timers>()!);
    }

    [Fact]
    public void A_hold_stops_game_time_waits_and_delayed_calls_while_real_time_waits_and_frame_steps_go_on()
    {
        var (host, t) = Setup();
        using var _ = host;
        // Stops a little past a whole second, so that rounding cannot move a half-second tick
        // across the moment of the reading.
        host.RunSeconds(1.05f);
        var clock = host.Engine.Time;
        var before = (clock.GameTimeExact, t.GameWaits, t.Calls, t.RealWaits, t.Travelled, t.Frames);

        var holder = new object();
        clock.Hold(holder, true);
        clock.Hold(holder, true);  // one holder holds once
        host.RunSeconds(3f);

        Assert.Equal(before.GameTimeExact, clock.GameTimeExact);
        Assert.Equal(before.GameWaits, t.GameWaits);
        Assert.Equal(before.Calls, t.Calls);
        Assert.Equal(before.Travelled, t.Travelled);
        // 3 seconds in steps of 0.1 make 30 frames, and a real wait of 0.5 seconds ends 6 times in
        // them.
        Assert.Equal(before.Frames + 30, t.Frames);
        Assert.Equal(before.RealWaits + 6, t.RealWaits);
        Assert.Equal(1f, clock.TimeScale);  // the game's own time scale is left alone

        // A single release undoes both calls above.
        clock.Hold(holder, false);
        host.RunSeconds(1f);
        Assert.Equal(before.GameTimeExact + 1, clock.GameTimeExact, 3);
        Assert.Equal(before.GameWaits + 2, t.GameWaits);
        Assert.Equal(before.Calls + 2, t.Calls);
    }

    [Fact]
    public void Holds_of_two_holders_add_up()
    {
        var clock = new MilkshakeRally.Platform.Time.Clock();
        object a = new(), b = new();
        clock.Hold(a, true);
        clock.Hold(b, true);
        // The second holder still holds, so the next frame gives no game time.
        clock.Hold(a, false);
        clock.Advance(0.1);
        Assert.Equal(0f, clock.FrameTime);
        clock.Hold(b, false);
        clock.Advance(0.1);
        Assert.Equal(0.1f, clock.FrameTime, 5);
    }

    [Fact]
    public void A_full_screen_ad_or_the_consent_dialog_holds_game_time_until_it_goes()
    {
        var (host, t) = Setup();
        using var _ = host;
        var ads = host.ShowInstantInterstitial();
        // Read once the ad is up, as the value that must not move until it closes.
        double shownAt = host.Engine.Time.GameTimeExact;
        int calls = t.Calls;

        host.RunSeconds(6f);  // the 5 s countdown ends; the close control waits for the player
        Assert.True(ads.Overlay.IsCloseShown);
        Assert.Equal(shownAt, host.Engine.Time.GameTimeExact);
        Assert.Equal(calls, t.Calls);

        Assert.True(ads.Overlay.Close());
        // Game time advances only with a frame, so the release shows after one step.
        host.Step();
        Assert.True(host.Engine.Time.GameTimeExact > shownAt);

        // A device in the EEA is one for which consent has to be asked.
        ads.Consent.DeviceGeography = DebugGeography.Eea;
        ads.Consent.UpdateConsentInformation(new ConsentUpdateRequest(), _ => { });
        host.Step();
        ConsentForm? form = null;
        ads.Consent.LoadForm((f, _) => form = f);
        // Lets the load callback run; the form is still null before it.
        host.Step();
        form!.Show(_ => { });
        host.Step();
        Assert.True(ads.Overlay.IsConsentDialogShown);
        double dialogAt = host.Engine.Time.GameTimeExact;
        host.RunSeconds(2f);
        Assert.Equal(dialogAt, host.Engine.Time.GameTimeExact);
        ads.Overlay.ChooseConsent(true);
        host.Step();
        Assert.True(host.Engine.Time.GameTimeExact > dialogAt);
    }
}
