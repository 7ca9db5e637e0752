using System.Runtime.InteropServices;

namespace MilkshakeRally.Desktop.Audio;

/// <summary>
/// ALSA prints a dozen lines to the terminal when a machine has no sound card, before raylib can tell us
/// there is no device. A no-op error handler keeps the terminal to our own single warning.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Silence()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        set(&Ignore);
    }

    // ALSA's handler is variadic; one that reads none of the extra arguments is safe to hand it.
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }
}
