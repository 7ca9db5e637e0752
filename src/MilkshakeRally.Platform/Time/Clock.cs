namespace MilkshakeRally.Platform.Time;

/// <summary>
/// The engine's clock. Hosts advance it once per frame with the real duration of that frame:
/// the window host with the measured duration, the headless host with a fixed step.
/// Nothing reads the system clock behind its back.
/// </summary>
[Shared]
public sealed class Clock
{
    /// <summary>The longest frame the game sees: a stall of seconds must not teleport the racers.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private readonly List<object> _holders = new();
    private float _timeScale = 1f;

    /// <summary>Scaled time since start, in seconds.</summary>
    public double GameTimeExact { get; private set; }

    /// <summary>Scaled time since start, in seconds, as the game's 32-bit value.</summary>
    public float GameTime => (float)GameTimeExact;

    /// <summary>Scaled duration of the last frame, at most <see cref="MaxFrameTime"/>.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Real duration of the last frame, unscaled and unclamped.</summary>
    public float UnscaledFrameTime { get; private set; }

    /// <summary>Real time since start, in seconds (ignores the time scale).</summary>
    public double RealTime { get; private set; }

    /// <summary>Factor from real to game time; 0 freezes game time, routines and delayed calls.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>
    /// Game time is held: something covers the game (a full-screen ad, the consent dialog) or the player paused
    /// it. While held, frame time is 0 and game time, game-time waits and delayed calls stand still, as at time
    /// scale 0; real time keeps counting. The time scale the game set is left as it is.
    /// </summary>
    public bool IsHeld => _holders.Count > 0;

    /// <summary>Game time does not advance: held, or at time scale 0.</summary>
    public bool IsGameTimeFrozen => _holders.Count > 0 || _timeScale == 0f;

    /// <summary>
    /// Holds game time for <paramref name="holder"/> (<paramref name="held"/> true) or lets go of its hold.
    /// Holds of different holders add up: game time runs again once none is left. Takes effect at once, and for
    /// the frame time from the next frame on.
    /// </summary>
    public void Hold(object holder, bool held)
    {
        ArgumentNullException.ThrowIfNull(holder);
        int at = _holders.IndexOf(holder);
        if (held && at < 0) _holders.Add(holder);
        else if (!held && at >= 0) _holders.RemoveAt(at);
    }

    /// <summary>Frames per second the window host aims for; -1 means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Frames advanced so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Advances the clock by one frame of <paramref name="realSeconds"/> real time.</summary>
    public void Advance(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        UnscaledFrameTime = (float)realSeconds;
        RealTime += realSeconds;
        FrameTime = IsHeld ? 0f : (float)Math.Min(realSeconds * _timeScale, MaxFrameTime);
        GameTimeExact += FrameTime;
        FrameCount++;
    }
}
