/*
 * Paints icons in memory and writes them to disk as PNG files, with the platform icons added by
 * PlatformIcons.Write. Run creates the folders, then passes each painted sprite through Save,
 * which throws when a file was not written, so the first failure ends the export and becomes the
 * failure exit code. Files written before it stay in place.
 */
using MilkshakeRally.Game;
using MilkshakeRally.Game.Content.Art;
using MilkshakeRally.Platform.Graphics;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// --export-icon DIR: writes the game's icon as milkshake-rally-48.png, -128.png and -256.png, as
/// milkshake-rally.ico and milkshake-rally.icns for the Windows and macOS packages, and the twelve
/// shape icons as shapes/&lt;shape&gt;.png (64 px), for the desktop package and the README. Needs no window.
/// </summary>
internal static unsafe class IconExport
{
    public const int ShapeIconSize = 64;

    public static int Run(string folder, TextWriter output, TextWriter error)
    {
        try
        {
            string shapes = Path.Combine(folder, "shapes");
            // Creates the target folder too, as the parent of shapes; the saves below need both.
            Directory.CreateDirectory(shapes);
            var written = new List<string>();
            foreach (int size in GameIcon.PackageSizes)
                written.Add(Save(GameIcon.Paint(size), Path.Combine(folder, $"milkshake-rally-{size}.png")));
            written.AddRange(Packaging.PlatformIcons.Write(folder));
            foreach (var shape in Enum.GetValues<Shape>())
                written.Add(Save(ShapeIcons.Icon(shape, ShapeIconSize), Path.Combine(shapes, FileName(shape) + ".png")));
            output.WriteLine($"Wrote {written.Count} icons to {folder}.");
            return CommandLine.GameCommandLine.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"milkshake-rally: cannot write the icons to {folder}: {e.Message}");
            return CommandLine.GameCommandLine.ExitFailure;
        }
    }

    /// <summary>A shape's file name: "MonsterTruck" → "monster-truck".</summary>
    public static string FileName(Shape shape)
    {
        var name = shape.ToString();
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            // A hyphen goes before an upper-case letter unless it is the first character: in
            // "MonsterTruck" the T at i = 7 gives "-t".
            if (i > 0 && char.IsUpper(name[i])) text.Append('-');
            text.Append(char.ToLowerInvariant(name[i]));
        }
        return text.ToString();
    }

    private static string Save(Sprite sprite, string path)
    {
        // Keeps raylib's info lines about each export out of the console; the level stays set
        // afterwards.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool ok;
        fixed (byte* px = sprite.Pixels)
        {
            var image = new Image { Data = px, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            ok = Raylib.ExportImage(image, path);
        }
        // raylib reports failure by its return value; an IOException puts it in the form Run
        // catches.
        if (!ok || !File.Exists(path)) throw new IOException($"could not write {path}");
        return path;
    }
}
