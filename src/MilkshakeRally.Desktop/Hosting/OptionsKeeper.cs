using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Game.Options;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// The player's options between the settings file and the game: made from the file's values with the command
/// line's on top (they win for this launch), and turned back into what the file keeps. What the command line
/// set is kept only when the player changed it in the game; everything else is kept as the game has it.
/// Writes follow a change after <see cref="WriteDelaySeconds"/>, so a dragged slider is one write, not dozens.
/// </summary>
public sealed class OptionsKeeper
{
    public const double WriteDelaySeconds = 0.5;

    private readonly LaunchOptions _launch;
    private (bool Fullscreen, int Width, int Height, bool Msaa, bool PauseOnFocusLoss) _atLaunch;
    private int _seenVersion, _writtenVersion;
    private double _changedAt;

    public OptionsKeeper(WindowSettings saved, LaunchOptions launch)
    {
        _launch = launch;
        var used = saved.For(launch);
        var o = new GameOptions
        {
            MusicVolume = used.MusicVolume,
            EffectsVolume = used.EffectsVolume,
            Fullscreen = used.Fullscreen,
            Pacing = used.Pacing,
            Msaa = launch.Msaa ?? used.Msaa ?? false,
            ShowFrameRate = used.ShowFrameRate,
            PauseOnFocusLoss = used.PauseOnFocusLoss,
        };
        o.SetWindowSize(used.Width, used.Height);
        if (used.Controls is { } controls) o.Actions.TrySetAll(controls);
        Options = o;
        _atLaunch = (o.Fullscreen, o.WindowWidth, o.WindowHeight, o.Msaa, o.PauseOnFocusLoss);
        _seenVersion = _writtenVersion = o.Version;
    }

    public GameOptions Options { get; }

    /// <summary>The window opened with multisampling <paramref name="on"/> (as asked, or as the GL suggested).</summary>
    public void WindowOpened(bool on)
    {
        Options.Msaa = on;
        Options.MsaaAvailable = true;
        _atLaunch.Msaa = on;
        _seenVersion = _writtenVersion = Options.Version;
    }

    /// <summary>Once a frame: true when a change is due to be written.</summary>
    public bool WriteDue(double realSeconds)
    {
        int v = Options.Version;
        if (v != _seenVersion)
        {
            _seenVersion = v;
            _changedAt = realSeconds;
        }
        return v != _writtenVersion && realSeconds - _changedAt >= WriteDelaySeconds;
    }

    /// <summary>What to write, over <paramref name="remembered"/> (the file's values with the window as it is now).</summary>
    public WindowSettings Merge(WindowSettings remembered)
    {
        _writtenVersion = Options.Version;
        var o = Options;
        bool sized = (o.WindowWidth, o.WindowHeight) != (_atLaunch.Width, _atLaunch.Height);
        return remembered with
        {
            Width = sized && _launch.WidthGiven ? o.WindowWidth : remembered.Width,
            Height = sized && _launch.HeightGiven ? o.WindowHeight : remembered.Height,
            Fullscreen = o.Fullscreen != _atLaunch.Fullscreen ? o.Fullscreen : remembered.Fullscreen,
            PauseOnFocusLoss = o.PauseOnFocusLoss != _atLaunch.PauseOnFocusLoss ? o.PauseOnFocusLoss : remembered.PauseOnFocusLoss,
            Msaa = o.Msaa != _atLaunch.Msaa ? o.Msaa : remembered.Msaa,
            MusicVolume = o.MusicVolume,
            EffectsVolume = o.EffectsVolume,
            Pacing = o.Pacing,
            ShowFrameRate = o.ShowFrameRate,
            Controls = o.Actions.IsDefault() ? null : o.Actions.ToArray(),
        };
    }
}
