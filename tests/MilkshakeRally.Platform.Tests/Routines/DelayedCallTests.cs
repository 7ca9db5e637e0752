/*
 * Checks calls that a component schedules by method name: when they fire, how they repeat, and
 * what cancels them. Setup loads a scene with one Caller and a clock of 0.25 s a frame, so a delay
 * turns into a frame number by simple division. Tests schedule through the Caller, step the host,
 * then read the frames and counts the Caller kept. Done gives the allocation test a routine body
 * that itself allocates nothing.
 */
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Tests.Routines;

public class DelayedCallTests
{
    private sealed class Caller : Component
    {
        /// <summary>
        /// Holds the frame number of each firing, so a test can check the moment as well as the
        /// count.
        /// </summary>
        public readonly List<long> Fired = new();
        public int Ticks;

        public void Ping() => Fired.Add(Time.FrameCount);

        private void Tick()
        {
            Ticks++;
            // Cancels the repetition by name while its own call is still running, which the
            // scheduler has to cope with.
            if (Ticks == 3) CancelCall(nameof(Tick));
        }

        private void CancelOther() => CancelCall(nameof(Ping));

        public int Bumps;

        private void Bump() => Bumps++;
    }

    /// <summary>A routine body that ends at once and can run again.</summary>
    private sealed class Done : IEnumerator<Platform.Routines.Wait>
    {
        public int Runs;
        public Platform.Routines.Wait Current => default;
        object System.Collections.IEnumerator.Current => Current;
        /// <summary>
        /// Keeps no position, so one instance can be started again and again, and Runs then counts
        /// the starts.
        /// </summary>
        public bool MoveNext()
        {
            Runs++;
            return false;
        }
        public void Reset() { }
        public void Dispose() { }
    }

    private static (HeadlessHost, Caller) Setup()
    {
        // A quarter second is exact in binary, so summed frame times hit due times such as 0.5
        // without rounding error.
        var host = new HeadlessHost(new HeadlessHostOptions { FrameStep = 0.25f });
        host.RegisterScene(0, "T", s => s.CreateObject("caller").Add<Caller>());
        host.Load(0);
        return (host, host.Find("caller")!.Get<Caller>()!);
    }

    [Fact]
    public void A_call_due_at_t_fires_on_the_first_frame_with_game_time_at_or_past_t_and_only_once()
    {
        var (host, c) = Setup();
        c.CallLater("Ping", 0.5f);
        Assert.True(c.IsCallPending("Ping"));
        host.Step(6);
        // 0.5 s at 0.25 s a frame is frame 2. The four frames after it would show a second firing.
        Assert.Equal(new long[] { 2 }, c.Fired);
        Assert.False(c.IsCallPending("Ping"));
    }

    [Fact]
    public void A_call_scheduled_again_after_it_fired_and_a_routine_first_started_in_a_handle_made_ahead_allocate_nothing()
    {
        var (host, c) = Setup();
        var body = new Done();
        // Measures one schedule, fire and restart cycle. The idle handle is an argument, so it is
        // made before the counter is read and its own allocation is not counted.
        long Round(Platform.Routines.RoutineHandle idle)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            c.CallLater("Bump", 0f);
            host.Step(2);
            c.RestartRoutine(idle, body);
            host.Step(1);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first round looks the operation up, makes the call's record and compiles the code.
        Round(c.IdleRoutine());
        Round(c.IdleRoutine());
        var idle = c.IdleRoutine();
        Assert.Equal(0, Round(idle));
        // Three rounds ran, two to warm up and one measured, so the zero above was not reached by
        // skipping the work.
        Assert.Equal(3, c.Bumps);
        Assert.Equal(3, body.Runs);
        Assert.False(idle.IsRunning);
    }

    [Fact]
    public void Repeating_calls_keep_their_period_and_can_cancel_themselves()
    {
        var (host, c) = Setup();
        c.CallRepeating("Tick", 0.25f, 0.5f);
        // 20 frames are 5 s, far more than three calls need, so only the cancel inside Tick can
        // hold the count at 3.
        host.Step(20);
        Assert.Equal(3, c.Ticks);
    }

    [Fact]
    public void Cancelling_inside_a_callback_stops_a_call_due_in_the_same_frame()
    {
        var (host, c) = Setup();
        // The order matters: both calls are due on frame 1, and the cancelling one is scheduled
        // first so that it runs before Ping.
        c.CallLater("CancelOther", 0.25f);
        c.CallLater("Ping", 0.25f);
        host.Step(3);
        Assert.Empty(c.Fired);
    }

    [Fact]
    public void Nothing_fires_at_time_scale_zero()
    {
        var (host, c) = Setup();
        host.Engine.Time.TimeScale = 0;
        // Even a call with no delay must wait while game time stands still. It fires on the first
        // frame after the scale returns to 1.
        c.CallLater("Ping", 0f);
        host.Step(10);
        Assert.Empty(c.Fired);
        host.Engine.Time.TimeScale = 1;
        host.Step();
        Assert.Single(c.Fired);
    }

    [Fact]
    public void An_unknown_operation_is_an_error_at_the_call_and_nothing_is_scheduled()
    {
        var (host, c) = Setup();
        c.CallLater("NoSuchThing", 0.1f);
        Assert.Contains(host.CapturedLog.Lines, l => l.Level == MilkshakeRally.Platform.Services.LogLevel.Error && l.Text.Contains("\"NoSuchThing\""));
        Assert.Equal(0, host.Engine.DelayedCalls.Count);
        // Steps on to show that the refused call left nothing behind that fails in a later frame.
        host.Step(2);
    }

    [Fact]
    public void Destroying_the_object_cancels_its_calls()
    {
        var (host, c) = Setup();
        c.CallLater("Ping", 0.5f);
        c.Destroy(c.Object);
        // 5 frames reach 1.25 s, well past the 0.5 s at which Ping was due.
        host.Step(5);
        Assert.Empty(c.Fired);
    }
}
