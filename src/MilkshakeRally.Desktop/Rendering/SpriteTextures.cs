using MilkshakeRally.Platform.Graphics;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// Sprite pixels on the GPU, keyed by the sprite object and refreshed when its version changes.
/// Sprites not drawn for a while are unloaded (each level can make new ones).
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsedFrame;
    }

    private readonly Dictionary<Sprite, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _stale = new();

    public int Count => _textures.Count;

    public Texture2D Get(Sprite sprite, long frame)
    {
        if (_textures.TryGetValue(sprite, out var e))
        {
            e.LastUsedFrame = frame;
            if (e.Version != sprite.Version)
            {
                fixed (byte* px = sprite.Pixels) Raylib.UpdateTexture(e.Texture, px);
                e.Version = sprite.Version;
            }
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
        _textures.Add(sprite, new Entry { Texture = tex, Version = sprite.Version, LastUsedFrame = frame });
        return tex;
    }

    public void Sweep(long olderThanFrame)
    {
        _stale.Clear();
        foreach (var (sprite, e) in _textures)
            if (e.LastUsedFrame < olderThanFrame) _stale.Add(sprite);
        foreach (var s in _stale)
        {
            Raylib.UnloadTexture(_textures[s].Texture);
            _textures.Remove(s);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        _textures.Clear();
    }
}
