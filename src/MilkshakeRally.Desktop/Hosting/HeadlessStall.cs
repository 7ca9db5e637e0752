using System.Globalization;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// Tells a headless run that can make no progress from one that is merely slow, in steps of the fixed clock:
/// game time that stands still for <see cref="FrozenSeconds"/> (the internet popup holds the race, and --offline
/// keeps the internet away for good), or, with the bot playing, no level finished for <see cref="LevelSeconds"/>
/// of game time. Nobody is at the screen to change either, so the run stops and says why.
/// </summary>
internal sealed class HeadlessStall
{
    /// <summary>Longer than any full-screen ad, which holds the game while it shows.</summary>
    public const double FrozenSeconds = 120;

    /// <summary>A level's race, its ads and its panels take a few minutes at most.</summary>
    public const double LevelSeconds = 900;

    private readonly Engine _engine;
    private readonly Func<int>? _levelsDone;
    private double _frozenFor;
    private float _lastGameTime = float.NaN;
    private int _levelsSeen;
    private float _levelStartedAt;

    /// <param name="levelsDone">With the bot: the number of levels it has finished; null when nobody plays.</param>
    public HeadlessStall(Engine engine, Func<int>? levelsDone)
    {
        _engine = engine;
        _levelsDone = levelsDone;
    }

    /// <summary>After a frame of <paramref name="step"/> real seconds: why the run cannot go on, or null.</summary>
    public string? Check(float step)
    {
        float now = _engine.Time.GameTime;
        if (now == _lastGameTime) _frozenFor += step;
        else _frozenFor = 0;
        _lastGameTime = now;
        if (_frozenFor >= FrozenSeconds)
        {
            var c = CultureInfo.InvariantCulture;
            return _engine.App.InternetOverride == false
                ? string.Create(c, $"the game waits for the internet (the internet popup is up) and --offline keeps it away: game time has stood still for {FrozenSeconds:0} s")
                : string.Create(c, $"game time has stood still for {FrozenSeconds:0} s");
        }

        if (_levelsDone is null) return null;
        int done = _levelsDone();
        if (done != _levelsSeen)
        {
            _levelsSeen = done;
            _levelStartedAt = now;
        }
        return now - _levelStartedAt >= LevelSeconds
            ? string.Create(CultureInfo.InvariantCulture, $"no level was finished within {LevelSeconds:0} s of game time")
            : null;
    }
}
