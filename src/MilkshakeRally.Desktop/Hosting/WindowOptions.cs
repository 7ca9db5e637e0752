using MilkshakeRally.Game.Options;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// Puts the window's side of the options into effect once they change: fullscreen, the windowed size, and the
/// frame pacing (v-sync with the game's own frame-rate target, or a cap with v-sync off).
/// </summary>
internal sealed class WindowOptions
{
    private int _version = int.MinValue;
    private (int Width, int Height) _size;
    private FramePacing? _pacing;
    private int _target = int.MinValue;
    private bool _uncapped;

    /// <param name="size">The windowed size the window opened with.</param>
    public WindowOptions((int Width, int Height) size) => _size = size;

    /// <param name="gameTarget">The game's frame-rate target (0: none).</param>
    /// <param name="uncapped">Profiling: no cap whatever the options say.</param>
    public void Apply(GameOptions o, int gameTarget, bool uncapped)
    {
        if (o.Version != _version)
        {
            _version = o.Version;
            bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
            if (o.Fullscreen != fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
                fullscreen = o.Fullscreen;
            }
            if ((o.WindowWidth, o.WindowHeight) != _size)
            {
                _size = (o.WindowWidth, o.WindowHeight);
                if (!fullscreen) Raylib.SetWindowSize(_size.Width, _size.Height);
            }
        }
        if (o.Pacing == _pacing && gameTarget == _target && uncapped == _uncapped) return;
        _pacing = o.Pacing;
        _target = gameTarget;
        _uncapped = uncapped;
        if (o.Pacing == FramePacing.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        int fps = o.Pacing switch
        {
            FramePacing.Cap30 => 30,
            FramePacing.Cap60 => 60,
            FramePacing.Cap120 => 120,
            FramePacing.Unlimited => 0,
            _ => gameTarget > 0 ? gameTarget : 0,
        };
        Raylib.SetTargetFPS(uncapped ? 0 : fps);
    }
}
