using System.Runtime.InteropServices;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// Checks, before raylib is asked for a window, that one can be had: an X display to connect to, and OpenGL
/// (GLX) on it. raylib does not survive either being missing, so the host says what is wrong and exits instead.
/// The connection that passed stays open until <see cref="Release"/>: closed at once, it held the window
/// back by some 20 ms (measured under Xvfb); the game closes it once its window is gone.
/// </summary>
internal static unsafe class DisplayProbe
{
    private static nint _heldDisplay;
    private static delegate* unmanaged<nint, int> _closeHeld;

    private const string Advice = "Run it from a desktop session, under a virtual display (xvfb-run -a milkshake-rally …), " +
                                  "or with no window (milkshake-rally --headless --frames N).";

    /// <summary>
    /// True when a window can be opened (the probe's connection is then held until <see cref="Release"/>);
    /// otherwise <paramref name="problem"/> says why and what to do.
    /// </summary>
    public static bool CanOpenWindow(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = $"milkshake-rally: no display to open a window on (DISPLAY is not set). {Advice}";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openPtr)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closePtr))
        {
            problem = $"milkshake-rally: the X11 client library is missing (Debian: apt-get install libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6). {Advice}";
            return false;
        }
        var open = (delegate* unmanaged<byte*, nint>)openPtr;
        var close = (delegate* unmanaged<nint, int>)closePtr;
        nint dpy = open(null);
        if (dpy == 0)
        {
            problem = $"milkshake-rally: cannot connect to the X display '{display}'. {Advice}";
            return false;
        }
        bool usable = false;
        try
        {
            if (!TryLoadGl(out var gl))
            {
                problem = "milkshake-rally: OpenGL is missing (Debian: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri). " + Advice;
                return false;
            }
            if (NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryPtr))
            {
                var query = (delegate* unmanaged<nint, int*, int*, int>)queryPtr;
                int error, ev;
                if (query(dpy, &error, &ev) == 0)
                {
                    problem = $"milkshake-rally: the X display '{display}' offers no OpenGL (GLX). " +
                              "Install Mesa (Debian: libgl1-mesa-dri libglx-mesa0) or use a display that has it. " + Advice;
                    return false;
                }
            }
            Release();
            _heldDisplay = dpy;
            _closeHeld = close;
            usable = true;
            return true;
        }
        finally
        {
            if (!usable) close(dpy);
        }
    }

    /// <summary>Closes the connection a passed probe held; nothing when none is held.</summary>
    public static void Release()
    {
        if (_heldDisplay == 0) return;
        _closeHeld(_heldDisplay);
        _heldDisplay = 0;
    }

    private static bool TryLoadGl(out nint handle) =>
        NativeLibrary.TryLoad("libGLX.so.0", out handle) || NativeLibrary.TryLoad("libGL.so.1", out handle);
}
