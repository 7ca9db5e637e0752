namespace MilkshakeRally.Platform.Graphics;

/// <summary>
/// A picture made by code: RGBA8 pixels, row-major with the top row first. Renderers upload it once and
/// upload again when <see cref="Version"/> changes.
/// </summary>
[Shared]
public sealed class Sprite
{
    private readonly object _paintLock = new();
    private byte[]? _pixels;
    private Func<byte[]>? _paint;

    public Sprite(int width, int height, byte[] rgba, string name = "sprite")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}×{height} RGBA, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        _pixels = rgba;
        Name = name;
    }

    /// <summary>A sprite whose pixels are made by <paramref name="paint"/> when first read (once, on whichever thread reads them).</summary>
    internal Sprite(int width, int height, Func<byte[]> paint, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _paint = paint;
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, row-major, top row first. After writing into it, call <see cref="MarkChanged"/>.</summary>
    public byte[] Pixels => _pixels ?? PaintNow();

    /// <summary>False while the pixels of a sprite painted on first use have not been needed yet.</summary>
    public bool IsPainted => _pixels is not null;

    public string Name { get; set; }

    /// <summary>Bumped whenever the pixels change, so a renderer knows to upload them again.</summary>
    public int Version { get; private set; }

    /// <summary>Width over height.</summary>
    public float Aspect => (float)Width / Height;

    /// <summary>Tells renderers the pixels were changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A sprite of one colour.</summary>
    public static Sprite Solid(int w, int h, Color4 c)
    {
        var px = new byte[w * h * 4];
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
        return new Sprite(w, h, px, "solid");
    }

    private byte[] PaintNow()
    {
        lock (_paintLock)
        {
            if (_pixels is null)
            {
                var rgba = _paint!();
                if (rgba.Length != Width * Height * 4) throw new InvalidOperationException($"Painted {rgba.Length} bytes for a {Width}×{Height} sprite.");
                _pixels = rgba;
                _paint = null;
            }
            return _pixels;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
