using System.Runtime.CompilerServices;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Options;

/// <summary>
/// The player's options, one set per engine: volumes, display, the focus pause and the action table. The options
/// popup changes them; the game applies its part (volumes, readout, focus pause) and the window host its own
/// (window, pacing), and keeps them in the settings file. <see cref="Version"/> goes up at every change.
/// </summary>
public sealed class GameOptions
{
    private static readonly ConditionalWeakTable<Engine, GameOptions> PerEngine = new();

    /// <summary>Window sizes offered, in screen units.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (960, 540), (1280, 720), (1600, 900), (1920, 1080) };

    public const int DefaultVolume = 100;

    private int _music = DefaultVolume, _effects = DefaultVolume;
    private bool _fullscreen, _msaa, _showFrameRate = true, _pauseOnFocusLoss = true;
    private int _width = 1280, _height = 720;
    private FramePacing _pacing = FramePacing.VSync;
    private int _version;

    /// <summary>The options of <paramref name="engine"/>: those the host attached, else defaults made on first use.</summary>
    public static GameOptions Of(Engine engine) => PerEngine.GetValue(engine, static _ => new GameOptions());

    /// <summary>Gives <paramref name="engine"/> these options; the host calls it before the first scene loads.</summary>
    public void AttachTo(Engine engine)
    {
        FromHost = true;
        PerEngine.AddOrUpdate(engine, this);
    }

    /// <summary>A host made these options (from its settings); false for the defaults made on first use.</summary>
    public bool FromHost { get; private set; }

    public int Version => _version + Actions.Version;

    /// <summary>Music volume in percent, 0..100. The music switch still silences the music when off.</summary>
    public int MusicVolume { get => _music; set => Set(ref _music, Math.Clamp(value, 0, 100)); }

    /// <summary>Effects volume in percent, 0..100. The sound switch still silences everything when off.</summary>
    public int EffectsVolume { get => _effects; set => Set(ref _effects, Math.Clamp(value, 0, 100)); }

    public bool Fullscreen { get => _fullscreen; set => Set(ref _fullscreen, value); }

    /// <summary>The windowed size asked for (the host follows the window when the player drags it).</summary>
    public int WindowWidth { get => _width; set => Set(ref _width, value); }

    public int WindowHeight { get => _height; set => Set(ref _height, value); }

    public FramePacing Pacing { get => _pacing; set => Set(ref _pacing, value); }

    /// <summary>4x multisampling; takes effect when the window next opens.</summary>
    public bool Msaa { get => _msaa; set => Set(ref _msaa, value); }

    /// <summary>The GL can multisample; set by the window host (false headless: the option is not offered).</summary>
    public bool MsaaAvailable { get; set; }

    /// <summary>The "FPS: N" readout is shown.</summary>
    public bool ShowFrameRate { get => _showFrameRate; set => Set(ref _showFrameRate, value); }

    /// <summary>A race pauses when the window loses focus or is minimised.</summary>
    public bool PauseOnFocusLoss { get => _pauseOnFocusLoss; set => Set(ref _pauseOnFocusLoss, value); }

    public ActionTable Actions { get; } = new();

    /// <summary>The controls page waits for a key to bind: the window's own keys stay quiet meanwhile.</summary>
    public bool CapturingKey { get; set; }

    /// <summary>Sets the windowed size in one change.</summary>
    public void SetWindowSize(int width, int height)
    {
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        _version++;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _version++;
    }
}
