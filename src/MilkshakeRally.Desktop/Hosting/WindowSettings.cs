using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Game.Options;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// What the window host remembers between launches: the windowed size and position, fullscreen, whether a
/// race pauses when the window loses focus, and the rest of the player's options (volumes, frame pacing,
/// multisampling, the frame-rate readout, the controls). A position is null until a window has been placed;
/// multisampling is null until the player chooses (then it follows the GL), the controls null for the defaults.
/// </summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = LaunchOptions.DefaultWidth;
    public int Height { get; init; } = LaunchOptions.DefaultHeight;
    public int? X { get; init; }
    public int? Y { get; init; }
    public bool Fullscreen { get; init; }
    public bool PauseOnFocusLoss { get; init; } = true;
    public int MusicVolume { get; init; } = GameOptions.DefaultVolume;
    public int EffectsVolume { get; init; } = GameOptions.DefaultVolume;
    public FramePacing Pacing { get; init; } = FramePacing.VSync;
    public bool? Msaa { get; init; }
    public bool ShowFrameRate { get; init; } = true;

    /// <summary>Key and pad button of every action, in the order of <see cref="ActionTable.Actions"/>; null for the defaults.</summary>
    public IReadOnlyList<(Key Keyboard, Key Pad)>? Controls { get; init; }

    /// <summary>These settings as this launch uses them: what the command line gave wins.</summary>
    public WindowSettings For(LaunchOptions options) => this with
    {
        Width = options.WidthGiven ? options.Width : Width,
        Height = options.HeightGiven ? options.Height : Height,
        Fullscreen = options.WindowModeGiven ? options.Fullscreen : Fullscreen,
        PauseOnFocusLoss = options.PauseOnFocusLoss ?? PauseOnFocusLoss,
    };

    /// <summary>
    /// What to keep after a launch that ended with the window as given: the command line's values stand for that
    /// launch only, so what it set keeps the remembered value.
    /// </summary>
    public WindowSettings Remember(LaunchOptions options, int width, int height, int? x, int? y, bool fullscreen) => this with
    {
        Width = options.WidthGiven ? Width : width,
        Height = options.HeightGiven ? Height : height,
        X = x ?? X,
        Y = y ?? Y,
        Fullscreen = options.WindowModeGiven ? Fullscreen : fullscreen,
    };
}
