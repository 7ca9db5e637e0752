namespace MilkshakeRally.Platform.Routines;

/// <summary>A running (or finished) timed routine; pass it to stop the routine or to wait for it.</summary>
[Shared]
public sealed class RoutineHandle
{
    internal RoutineHandle(object owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>A handle that has run nothing, for <paramref name="owner"/>'s first restart (see <see cref="Scene.Component.RestartRoutine"/>).</summary>
    internal static RoutineHandle Idle(object owner) =>
        new(owner, ((IEnumerable<Wait>)Array.Empty<Wait>()).GetEnumerator()) { IsRunning = false };

    /// <summary>The component that started the routine.</summary>
    internal object Owner { get; }
    internal IEnumerator<Wait> Body { get; private set; }

    /// <summary>In the scheduler's list (a stopped routine stays there until the end of its next pass).</summary>
    internal bool Listed;

    /// <summary>Runs this handle again with a new body, as if just made.</summary>
    internal void Restart(IEnumerator<Wait> body)
    {
        Body = body;
        Kind = default;
        ResumeAt = 0;
        Awaited = null;
        IsRunning = true;
    }
    internal WaitKind Kind;
    internal double ResumeAt;
    internal RoutineHandle? Awaited;
    internal long StartedFrame;

    /// <summary>False once the routine has finished or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}
