namespace MilkshakeRally.Platform.Routines;

/// <summary>What a timed routine waits for before it resumes.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly double Seconds;
    internal readonly RoutineHandle? Routine;

    private Wait(WaitKind kind, double seconds, RoutineHandle? routine)
    {
        Kind = kind;
        Seconds = seconds;
        Routine = routine;
    }

    /// <summary>Resume on the next frame, after its per-frame steps.</summary>
    public static Wait OneFrame => default;

    /// <summary>Resume on the first frame at which <paramref name="seconds"/> of game time have passed.</summary>
    public static Wait GameSeconds(double seconds) => new(WaitKind.GameSeconds, seconds, null);

    /// <summary>Resume once <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resume once another routine has finished or been stopped.</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, 0, routine);
}

internal enum WaitKind : byte
{
    Frame,
    GameSeconds,
    RealSeconds,
    Routine,
}
