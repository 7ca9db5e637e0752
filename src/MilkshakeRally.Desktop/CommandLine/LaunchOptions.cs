namespace MilkshakeRally.Desktop.CommandLine;

/// <summary>What the command line asked for, checked and with defaults filled in.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Start in borderless fullscreen (--fullscreen); --windowed forces a window.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Window size in screen units.</summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Folder for saved progress and screenshots; null uses $XDG_DATA_HOME/milkshake-rally.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the game's random draws; null picks one.</summary>
    public int? Seed { get; init; }

    /// <summary>Master volume 0 from the start.</summary>
    public bool Mute { get; init; }

    /// <summary>Internet reachability forced by --online (true) or --offline (false); null checks the machine.</summary>
    public bool? Online { get; init; }

    /// <summary>No window, no GPU, no sound: the engine runs on a fixed step.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the player quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame drawn to this PNG file.</summary>
    public string? Screenshot { get; init; }

    /// <summary>A bot plays the game (--autoplay).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Levels the bot plays before the game quits (--levels); null plays on.</summary>
    public int? Levels { get; init; }

    /// <summary>The terminal shows info lines too, not only warnings and errors (--verbose).</summary>
    public bool Verbose { get; init; }

    /// <summary>--width, --height, --windowed or --fullscreen was given: it wins over the settings file for this launch.</summary>
    public bool WidthGiven { get; init; }
    public bool HeightGiven { get; init; }
    public bool WindowModeGiven { get; init; }

    /// <summary>Pause a race when the window loses focus; false by --no-focus-pause, null as the settings file says (on by default).</summary>
    public bool? PauseOnFocusLoss { get; init; }

    /// <summary>How well the bot races (--bot).</summary>
    public MilkshakeRally.Game.Automation.BotSkill Bot { get; init; } = MilkshakeRally.Game.Automation.BotSkill.Best;

    /// <summary>How the simulated ad services behave (--ads).</summary>
    public MilkshakeRally.Platform.Ads.AdSimulationProfile Ads { get; init; } = MilkshakeRally.Platform.Ads.AdSimulationProfile.Normal;

    /// <summary>Write the icons as PNG files into this folder and quit (--export-icon).</summary>
    public string? ExportIcon { get; init; }

    /// <summary>4x multisampling forced on or off (--msaa); null: on unless the GL renders in software.</summary>
    public bool? Msaa { get; init; }

    /// <summary>Matte surfaces lit per vertex (--quality fast) or per pixel (full); null: per vertex on a software GL.</summary>
    public bool? VertexLit { get; init; }

    /// <summary>Print frame-time percentiles, draws and allocations per frame at the end (--profile).</summary>
    public bool Profile { get; init; }
}
