using MilkshakeRally.Platform.Graphics;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// Sprite pixels on the GPU, keyed by the sprite object and refreshed when its version changes.
/// Sprites not drawn for a while are unloaded (each level can make new ones); their records are kept for the
/// next ones, so a sprite first shown mid-game allocates nothing on the managed heap. Each upload also reads
/// what the pixels let the drawing skip (<see cref="SpriteCoverage"/>).
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsedFrame;
        public SpriteCoverage Coverage;
    }

    private const int SpareEntries = 64;

    private readonly Dictionary<Sprite, Entry> _textures = new(256, ReferenceEqualityComparer.Instance);
    private readonly SpareRecords<Entry> _spare = new(SpareEntries);

    public int Count => _textures.Count;

    public Texture2D Get(Sprite sprite, long frame) => Get(sprite, frame, out _);

    public Texture2D Get(Sprite sprite, long frame, out SpriteCoverage coverage)
    {
        if (_textures.TryGetValue(sprite, out var e))
        {
            e.LastUsedFrame = frame;
            if (e.Version != sprite.Version)
            {
                fixed (byte* px = sprite.Pixels) Raylib.UpdateTexture(e.Texture, px);
                e.Version = sprite.Version;
                e.Coverage = SpriteCoverage.Of(sprite.Pixels, sprite.Width, sprite.Height);
            }
            coverage = e.Coverage;
            return e.Texture;
        }
        Texture2D tex;
        fixed (byte* px = sprite.Pixels)
        {
            var image = new Image
            {
                Data = px,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var entry = _spare.Take();
        entry.Texture = tex;
        entry.Version = sprite.Version;
        entry.LastUsedFrame = frame;
        entry.Coverage = SpriteCoverage.Of(sprite.Pixels, sprite.Width, sprite.Height);
        _textures.Add(sprite, entry);
        coverage = entry.Coverage;
        return tex;
    }

    public void Sweep(long olderThanFrame)
    {
        // Entries may leave a dictionary while it is walked.
        foreach (var (sprite, e) in _textures)
        {
            if (e.LastUsedFrame >= olderThanFrame) continue;
            Raylib.UnloadTexture(e.Texture);
            _textures.Remove(sprite);
            e.Texture = default;
            _spare.Return(e);
        }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        _textures.Clear();
    }
}
