using MilkshakeRally.Platform.Routines;

namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// Resumes timed routines between frames. A routine runs at once up to its first wait; a game-time wait
/// resumes on the first frame whose game time has reached the due time (never while game time is frozen or held);
/// a real-time wait ignores the scale; a one-frame wait resumes on the next frame.
/// Routines started while resuming others wait for the next frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<RoutineHandle> _running = new(32);
    private bool _hasFinished;

    internal RoutineScheduler(Engine engine) => _engine = engine;

    /// <summary>Number of routines still running.</summary>
    public int Count => _running.Count;

    /// <param name="reuse">A finished handle of the same owner that nothing else holds: it runs the new body
    /// (when the scheduler is done with it), so starting allocates nothing.</param>
    internal RoutineHandle Start(Component owner, IEnumerator<Wait> body, RoutineHandle? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        RoutineHandle handle;
        if (reuse is { IsRunning: false, Listed: false } && ReferenceEquals(reuse.Owner, owner))
        {
            handle = reuse;
            handle.Restart(body);
            handle.StartedFrame = _engine.Time.FrameCount;
        }
        else handle = new RoutineHandle(owner, body) { StartedFrame = _engine.Time.FrameCount };
        if (!owner.Object.ActiveInHierarchy)
        {
            _engine.Log.Error($"Routine not started: '{owner.Object.Name}' is inactive.");
            handle.IsRunning = false;
            return handle;
        }
        _running.Add(handle);
        handle.Listed = true;
        Step(handle);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (!handle.IsRunning) return;
        handle.IsRunning = false;
        _hasFinished = true;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (ReferenceEquals(r.Owner, owner) && r.IsRunning) Stop(r);
        }
    }

    internal void ResumeDue()
    {
        var clock = _engine.Time;
        long frame = clock.FrameCount;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            // Nothing resumes in the frame in which it started waiting.
            if (!r.IsRunning || r.StartedFrame >= frame) continue;
            bool due = r.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.GameSeconds => !clock.IsGameTimeFrozen && clock.GameTimeExact >= r.ResumeAt,
                WaitKind.RealSeconds => clock.RealTime >= r.ResumeAt,
                WaitKind.Routine => r.Awaited is null || !r.Awaited.IsRunning,
                _ => true,
            };
            if (due) Step(r);
        }
        if (_hasFinished)
        {
            _hasFinished = false;
            int kept = 0;
            for (int i = 0; i < _running.Count; i++)
            {
                var r = _running[i];
                if (r.IsRunning) _running[kept++] = r;
                else r.Listed = false;
            }
            _running.RemoveRange(kept, _running.Count - kept);
        }
    }

    private void Step(RoutineHandle r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            _engine.Log.Error($"Routine of {r.Owner.GetType().Name} on '{((Component)r.Owner).Object?.Name}' failed: {e}");
            more = false;
        }
        if (!r.IsRunning) return; // stopped from inside its own step
        if (!more)
        {
            Stop(r);
            return;
        }
        var wait = r.Body.Current;
        var clock = _engine.Time;
        r.Kind = wait.Kind;
        r.Awaited = wait.Routine;
        r.StartedFrame = clock.FrameCount;
        r.ResumeAt = wait.Kind switch
        {
            WaitKind.GameSeconds => clock.GameTimeExact + wait.Seconds,
            WaitKind.RealSeconds => clock.RealTime + wait.Seconds,
            _ => 0,
        };
    }
}
