namespace MilkshakeRally.Platform.Graphics;

/// <summary>
/// A picture made by code: RGBA8 pixels, row-major with the top row first. Renderers upload it once and
/// upload again when <see cref="Version"/> changes.
/// </summary>
[Shared]
public sealed class Sprite
{
    public Sprite(int width, int height, byte[] rgba, string name = "sprite")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}×{height} RGBA, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, row-major, top row first. After writing into it, call <see cref="MarkChanged"/>.</summary>
    public byte[] Pixels { get; }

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

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
