using System.Buffers.Binary;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// The half of loading the UI font that needs no window: the font file found on the system
/// (<see cref="UiFontCandidates"/>), its glyphs rendered and packed into one atlas image with its mipmaps. It runs on a worker thread while the window opens;
/// <see cref="UiFont.Load(UiFontAtlas, Action{string})"/> then puts the atlas on the GPU.
/// </summary>
internal sealed unsafe class UiFontAtlas : IDisposable
{
    /// <summary>Space around each glyph in the atlas, as raylib leaves it for a TTF font.</summary>
    public const int GlyphPadding = 4;

    private readonly List<string> _warnings = new();

    private UiFontAtlas() { }

    /// <summary>The font file, or null when none could be found or read (the built-in font stands in).</summary>
    public string? Path { get; private set; }

    /// <summary>What went wrong on the way, for the log on the main thread.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>raylib's glyph table (freed by raylib when the font is unloaded, or here if never taken).</summary>
    public GlyphInfo* Glyphs { get; private set; }

    /// <summary>Each glyph's rectangle in <see cref="Image"/>.</summary>
    public Rectangle* Recs { get; private set; }

    public int GlyphCount { get; private set; }

    /// <summary>The packed glyphs, grey and alpha, with all their mipmap levels.</summary>
    public Image Image { get; private set; }

    public bool HasGlyphs => Glyphs != null;

    /// <summary>Starts <see cref="Build"/> on a worker thread.</summary>
    public static Task<UiFontAtlas> BuildInBackground() => Task.Run(Build);

    /// <summary>Finds a font and renders its atlas; touches no GPU state. Never fails: an empty atlas means the built-in font.</summary>
    public static UiFontAtlas Build() => Build(UiFontCandidates.ForThisMachine());

    /// <summary>Renders the first of <paramref name="candidates"/> that raylib can read.</summary>
    public static UiFontAtlas Build(UiFontCandidates candidates)
    {
        var atlas = new UiFontAtlas();
        foreach (var path in candidates.Paths())
        {
            if (atlas.TryRender(path)) return atlas;
            atlas._warnings.Add($"Font {path} could not be read; trying another.");
        }
        atlas._warnings.Add($"No TTF font was found {candidates.WhereLooked()}; using raylib's built-in font.");
        return atlas;
    }

    private bool TryRender(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        // stb_truetype trusts the table directory: a cut-short or foreign file stops here instead.
        if (!HasSfntTables(data)) return false;
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, UiFont.AtlasSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return false;
        Rectangle* recs;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, UiFont.AtlasSize, GlyphPadding, 0);
        if (image.Data == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            return false;
        }
        // The smaller levels are made here too: glGenerateMipmap on a software GL takes longer than the glyphs.
        Raylib.ImageMipmaps(ref image);
        Path = path;
        Glyphs = glyphs;
        Recs = recs;
        GlyphCount = codepoints.Length;
        Image = image;
        return true;
    }

    /// <summary>
    /// True when <paramref name="data"/> starts as a TrueType or OpenType font (not a collection) and every table the
    /// directory lists lies inside it.
    /// </summary>
    internal static bool HasSfntTables(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return false;
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag is not (0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */)) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + 16L * tables > data.Length) return false;
        for (int i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + 16 * i, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > data.Length) return false;
        }
        return true;
    }

    /// <summary>Hands the glyph table and rectangles to a font, which frees them when unloaded; the image stays here.</summary>
    public void GiveGlyphsAway()
    {
        Glyphs = null;
        Recs = null;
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

    /// <summary>Frees the image, and the glyphs unless a font took them.</summary>
    public void Dispose()
    {
        if (Image.Data != null)
        {
            Raylib.UnloadImage(Image);
            Image = default;
        }
        if (Glyphs != null) Raylib.UnloadFontData(Glyphs, GlyphCount);
        if (Recs != null) Raylib.MemFree(Recs);
        GiveGlyphsAway();
    }
}
