using System.Diagnostics;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// The font of the text labels: a sans face found through fontconfig (DejaVu Sans first), loaded large and
/// drawn scaled with filtering; raylib's built-in font when none can be found or loaded.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>Glyph size in the atlas: labels up to about this height stay sharp.</summary>
    public const int AtlasSize = 72;

    private static readonly string[] Patterns = { "DejaVu Sans:style=Book", "sans-serif:style=Regular", "sans-serif" };

    private UiFont(Font font, bool owned, string description)
    {
        Font = font;
        IsOwned = owned;
        Description = description;
    }

    public Font Font { get; }

    /// <summary>False for raylib's built-in font (nothing to unload).</summary>
    public bool IsOwned { get; }

    /// <summary>Which font this is, for the log.</summary>
    public string Description { get; }

    /// <summary>Finds and loads a font; needs a window. Never fails: falls back to raylib's font.</summary>
    public static UiFont Load(Action<string> warn)
    {
        foreach (var pattern in Patterns)
        {
            var path = FindFile(pattern);
            if (path is null) continue;
            if (!IsAscii(path))
            {
                warn($"Font {path} has a non-ASCII path that raylib cannot open; trying another.");
                continue;
            }
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) continue;
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return new UiFont(font, true, path);
        }
        warn("No TTF font was found through fontconfig (install fontconfig and fonts-dejavu-core); using raylib's built-in font.");
        return new UiFont(Raylib.GetFontDefault(), false, "raylib built-in");
    }

    /// <summary>Asks fontconfig for the file of <paramref name="pattern"/>; null when fc-match is missing or finds none.</summary>
    internal static string? FindFile(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var p = Process.Start(start);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            var path = output.Trim();
            if (p.ExitCode != 0 || path.Length == 0 || !File.Exists(path)) return null;
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static bool IsAscii(string s)
    {
        foreach (char c in s)
            if (c > 127) return false;
        return true;
    }

    /// <summary>Latin-1 and the few symbols the game's labels use (×, –, —, …, •, arrows, ★, ✓).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x25B6, 0x25C0, 0x266A });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (IsOwned) Raylib.UnloadFont(Font);
    }
}
