/*
 * Asks the platform's OpenGL library directly for the current context's renderer name, which
 * IsSoftware then matches against known software rasterizers; a null from Current can be passed
 * straight on.
 */
using System.Runtime.InteropServices;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>The GL renderer string of the current context, and whether it names a software rasterizer.</summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe", "swiftshader" };

    /// <summary>glGetString(GL_RENDERER) on the thread's current context; null when it cannot be read.</summary>
    public static string? Current()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            // A library that loads but lacks the export is passed over for the next name.
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var proc)) continue;
            var get = (delegate* unmanaged<uint, byte*>)proc;
            var text = get(GlRendererName);
            // GL owns the returned bytes, so they are copied into a managed string and not freed
            // here; a null ends the search without trying further names.
            return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        return null;
    }

    /// <summary>
    /// Matches part of the name in any case, so "llvmpipe (LLVM)" counts as software; null or an
    /// unlisted name gives false.
    /// </summary>
    public static bool IsSoftware(string? renderer)
    {
        if (renderer is null) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? new[] { "opengl32.dll" } :
        OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" } :
        new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
}
