using System.Numerics;
using MilkshakeRally.Desktop.CommandLine;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// Puts the window where the settings say (a position only where it lands on a monitor) and follows its windowed
/// size, position and fullscreen state while the game runs, for the settings file.
/// </summary>
internal sealed class WindowPlacement
{
    private int _width, _height;
    private int? _x, _y;
    private bool _fullscreen;

    /// <summary>Places the window just opened; call after InitWindow.</summary>
    public void Restore(WindowSettings settings)
    {
        _width = settings.Width;
        _height = settings.Height;
        if (settings.X is int x && settings.Y is int y && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        Track();
        if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
        _fullscreen = settings.Fullscreen;
    }

    /// <summary>Once a frame: remembers the windowed size and place (not those of fullscreen or of a minimised window).</summary>
    public void Track()
    {
        _fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        if (_fullscreen || Raylib.IsWindowMinimized()) return;
        _width = Raylib.GetScreenWidth();
        _height = Raylib.GetScreenHeight();
        Vector2 at = Raylib.GetWindowPosition();
        _x = (int)at.X;
        _y = (int)at.Y;
    }

    public WindowSettings Remember(WindowSettings saved, LaunchOptions options) =>
        saved.Remember(options, _width, _height, _x, _y, _fullscreen);

    /// <summary>The window's top-left corner, with a little of the title bar, lies on a monitor.</summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            Vector2 origin = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            if (x + 40 >= origin.X && x + 40 < origin.X + w && y + 10 >= origin.Y && y + 10 < origin.Y + h) return true;
        }
        return false;
    }
}
