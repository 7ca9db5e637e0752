using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// The font of the text labels: a sans face of the system (<see cref="UiFontCandidates"/>), loaded large and
/// drawn scaled with filtering; raylib's built-in font when none can be found or loaded.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>Glyph size in the atlas: labels up to about this height stay sharp.</summary>
    public const int AtlasSize = 72;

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
        using var atlas = UiFontAtlas.Build();
        return Load(atlas, warn);
    }

    /// <summary>
    /// Puts an atlas made off the main thread on the GPU; needs a window. Passes on the atlas's warnings. Never
    /// fails: with no glyphs, or no texture, it is raylib's font. The caller still disposes the atlas.
    /// </summary>
    public static UiFont Load(UiFontAtlas atlas, Action<string> warn)
    {
        foreach (var w in atlas.Warnings) warn(w);
        if (atlas.HasGlyphs)
        {
            var texture = Raylib.LoadTextureFromImage(atlas.Image);
            if (texture.Id != 0)
            {
                var font = new Font
                {
                    BaseSize = AtlasSize,
                    GlyphCount = atlas.GlyphCount,
                    GlyphPadding = UiFontAtlas.GlyphPadding,
                    Texture = texture,
                    Recs = atlas.Recs,
                    Glyphs = atlas.Glyphs,
                };
                atlas.GiveGlyphsAway();
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new UiFont(font, true, atlas.Path!);
            }
            warn($"The font atlas of {atlas.Path} could not be put on the GPU; using raylib's built-in font.");
        }
        return new UiFont(Raylib.GetFontDefault(), false, "raylib built-in");
    }

    public void Dispose()
    {
        if (IsOwned) Raylib.UnloadFont(Font);
    }
}
