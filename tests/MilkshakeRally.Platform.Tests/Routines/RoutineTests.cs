/*
 * Checks when routines resume after each kind of wait, and how stopping, hiding and restarting
 * affect them. The Runner's routine bodies write a word and the current frame number into Marks,
 * and tests compare that list after stepping a HeadlessHost. Starting a routine runs its body at
 * once up to the first yield, so marks before that yield carry the frame of the start. The default
 * frame of 0.25 s makes the expected frame numbers easy to work out.
 */
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Routines;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Tests.Routines;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Marks = new();

        public IEnumerator<Wait> GameWait(double seconds)
        {
            Marks.Add($"start@{Time.FrameCount}");
            yield return Wait.GameSeconds(seconds);
            Marks.Add($"resumed@{Time.FrameCount}");
        }

        public IEnumerator<Wait> RealWait(double seconds)
        {
            yield return Wait.RealSeconds(seconds);
            Marks.Add($"real@{Time.FrameCount}");
        }

        public IEnumerator<Wait> Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Yields before marking, so the first tick belongs to the frame after the start,
                // and a routine stopped before any step leaves no mark.
                yield return Wait.OneFrame;
                Marks.Add($"tick@{Time.FrameCount}");
            }
        }

        public IEnumerator<Wait> WaitFor(RoutineHandle other)
        {
            // Needs a handle from a routine started earlier, and resumes once that routine has
            // ended.
            yield return Wait.For(other);
            Marks.Add($"after-other@{Time.FrameCount}");
        }
    }

    private static (HeadlessHost, Runner) Setup(float step = 0.25f)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { FrameStep = step });
        host.RegisterScene(0, "T", s => s.CreateObject("runner").Add<Runner>());
        host.Load(0);
        return (host, host.Find("runner")!.Get<Runner>()!);
    }

    [Theory]
    // With 0.25 s frames: a wait of 0.5 s started before frame 1 is due when game time reaches 0.5 (frame 2).
    [InlineData(0.5, "resumed@2")]
    [InlineData(0.51, "resumed@3")]
    [InlineData(0.0, "resumed@1")]
    public void A_game_time_wait_resumes_on_the_first_frame_at_or_after_its_due_time(double seconds, string expected)
    {
        var (host, r) = Setup();
        r.StartRoutine(r.GameWait(seconds));
        Assert.Equal(new[] { "start@0" }, r.Marks);
        // A wait of 0.51 s is not yet over at 0.5 s on frame 2, so it resumes on frame 3 at 0.75
        // s. A wait of zero still gives up the current frame and resumes on frame 1.
        host.Step(4);
        Assert.Equal(new[] { "start@0", expected }, r.Marks);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_while_real_time_waits_go_on()
    {
        var (host, r) = Setup();
        // Set before the routines start, so no game time passes in the ten frames, while the real
        // wait of 0.5 s ends on frame 2.
        host.Engine.Time.TimeScale = 0;
        r.StartRoutine(r.GameWait(0.25));
        r.StartRoutine(r.RealWait(0.5));
        host.Step(10);
        Assert.Equal(new[] { "start@0", "real@2" }, r.Marks);
        host.Engine.Time.TimeScale = 1;
        host.Step();
        // The game wait kept its full 0.25 s, and frame 11, the first with time moving, supplies
        // just that.
        Assert.Equal("resumed@11", r.Marks[^1]);
    }

    [Fact]
    public void One_frame_waits_resume_once_per_frame_and_waiting_for_a_routine_resumes_after_it_ends()
    {
        var (host, r) = Setup();
        var frames = r.StartRoutine(r.Frames(2));
        r.StartRoutine(r.WaitFor(frames));
        host.Step(4);
        // the waiter comes after the routine it waits for, so it resumes in the frame that routine ends
        Assert.Equal(new[] { "tick@1", "tick@2", "after-other@2" }, r.Marks);
        Assert.False(frames.IsRunning);
    }

    [Fact]
    public void Stopping_by_handle_or_hiding_the_object_ends_a_routine_for_good()
    {
        var (host, r) = Setup();
        var stopped = r.StartRoutine(r.Frames(5));
        r.StopRoutine(stopped);
        host.Step(2);
        Assert.Empty(r.Marks);

        r.StartRoutine(r.Frames(5));
        host.Step();
        r.Object.SetActive(false);
        // Showing the object again must not revive the routine. It started after frame 2 and
        // ticked once on frame 3, and the three further steps add nothing.
        r.Object.SetActive(true);
        host.Step(3);
        Assert.Equal(new[] { "tick@3" }, r.Marks);
    }

    [Fact]
    public void A_restart_reuses_a_finished_handle_once_the_scheduler_is_done_with_it_and_never_a_running_one()
    {
        var (host, r) = Setup();
        var first = r.StartRoutine(r.Frames(1));
        var running = r.StartRoutine(r.Frames(5));
        Assert.NotSame(running, r.RestartRoutine(running, r.Frames(1))); // still running: a handle of its own
        // The one-frame routine ends in the first of these steps. Its handle can be reused only
        // once the scheduler has let go of it.
        host.Step(2);
        Assert.False(first.IsRunning);
        var again = r.RestartRoutine(first, r.GameWait(0.25));
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        Assert.Equal("start@2", r.Marks[^1]); // the new body ran up to its wait at once
        host.Step(2);
        Assert.False(again.IsRunning);
        // Restarted after frame 2 with a wait of one frame's length, so the reused handle resumes
        // on frame 3 like a new one.
        Assert.Contains("resumed@3", r.Marks);

        // Stopped in a frame step, a handle stays in the scheduler's list until its pass: a new one then.
        var stopped = r.StartRoutine(r.Frames(5));
        // The stop has to follow a step with no further step before the restart, or the scheduler
        // would already have dropped the handle and it could be reused.
        host.Step();
        r.StopRoutine(stopped);
        Assert.NotSame(stopped, r.RestartRoutine(stopped, r.Frames(1)));
    }
}
