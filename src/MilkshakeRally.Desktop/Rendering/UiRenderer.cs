using System.Numerics;
using System.Text;
using MilkshakeRally.Platform.UI;
using Raylib_cs;
using static MilkshakeRally.Desktop.Rendering.RaylibConvert;
using UiImage = MilkshakeRally.Platform.UI.Image;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// Draws the engine's user interface on top of the world, in the order <see cref="UiSystem.CollectDrawItems"/>
/// gives: images (sprites or plain rectangles, with horizontal, vertical and radial fills) and text labels
/// (aligned in their rectangle, with optional outline and shadow). Label strings are kept as UTF-8 per label and
/// rebuilt only when the text changes, so a steady frame allocates nothing. The focused button gets a ring on top.
/// On a software GL every pixel's shader is the cost, so plain colour is drawn without sampling a texture, the
/// solid middle of a plate apart from its corners (<see cref="SpriteSlicer"/>), what is opaque without blending,
/// and a sprite with no visible texel not at all.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const float LineHeight = 1.15f;
    private const int SweepEveryFrames = 300;
    private const int ForgetAfterFrames = 600;
    private const int SpareLabels = 128;

    private readonly UiFont _font;
    private readonly SpriteTextures _sprites = new();
    private readonly UiDrawState _state = new();
    private readonly SpriteSlice[] _slices = new SpriteSlice[SpriteSlicer.MaxSlices];
    // A gradient's stops, grown to the longest gradient drawn.
    private float[] _stopPlaces = new float[66];
    private float[] _stopUvs = new float[66];

    private readonly Dictionary<TextLabel, LabelText> _labels = new(512, ReferenceEqualityComparer.Instance);
    // The prepared texts of labels no longer drawn, kept for labels shown next (a new screen's).
    private readonly SpareRecords<LabelText> _spareLabels = new(SpareLabels);
    private readonly Vector2[] _fan = new Vector2[ImageFill.MaxFanPoints];
    private long _frame;

    public UiRenderer(UiFont font) => _font = font;

    public int ItemsDrawn { get; private set; }

    /// <summary>Lays out the canvases for a window of <paramref name="width"/> × <paramref name="height"/> and draws them.</summary>
    public void Draw(UiSystem ui, int width, int height)
    {
        _frame++;
        ui.ScreenSize = new Vector2(width, height);
        var items = ui.CollectDrawItems();
        ItemsDrawn = items.Count;
        // Layout is y-down; raylib's 2D triangles face either way here.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind == UiDrawKind.Image && item.Image is { } image) DrawImage(image, item.Rect, item.Color);
            else if (item.Kind == UiDrawKind.Text && item.Label is { } label) DrawLabel(label, item.Rect, item.Color, item.Scale);
        }
        if (ui.TryGetFocusRing(out var ring, out float scale))
        {
            _state.Plain(opaque: false);
            DrawFocusRing(ring, scale);
        }
        _state.Reset();
        Rlgl.EnableBackfaceCulling();

        if (_frame % SweepEveryFrames == 0) Sweep();
    }

    /// <summary>Corners of the ring follow the interface's rounded plates (18 reference pixels).</summary>
    private const float RingCornerRadius = 18f;

    private static void DrawFocusRing(ScreenRect r, float scale)
    {
        float shortSide = MathF.Max(1f, MathF.Min(r.Width, r.Height));
        float roundness = MathF.Min(1f, 2f * RingCornerRadius * scale / shortSide);
        FocusRing.Draw(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, scale);
    }

    private void DrawImage(UiImage image, ScreenRect rect, Platform.Graphics.Color4 color4)
    {
        if (color4.A <= 0f) return;
        var color = ToColor(color4);
        var sprite = image.Sprite;
        if (image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, rect, sprite, color);
            return;
        }

        var region = image.LinearFill(rect);
        if (region.IsEmpty) return;
        float x0 = region.Rect.X, y0 = region.Rect.Y, x1 = region.Rect.Right, y1 = region.Rect.Bottom;
        if (sprite is null)
        {
            _state.Plain(opaque: color.A == 255);
            PlainQuad(x0, y0, x1, y1, color);
            return;
        }
        var tex = _sprites.Get(sprite, _frame, out var coverage);
        if (coverage.Empty) return;
        if (_state.PlainShaderValid && SpriteGradient.Applies(tex.Width, tex.Height))
        {
            DrawGradient(sprite, region, color, coverage.Opaque && color.A == 255);
            return;
        }
        int n = SpriteSlicer.Slice(x0, y0, x1, y1, region.Uv0, region.Uv1, tex.Width, tex.Height, coverage, _slices);
        var solid = SolidColor(coverage, color);
        // The pieces do not overlap: those the state is already set for go first.
        bool plainFirst = _state.IsPlain;
        for (int pass = 0; pass < 2; pass++)
        {
            bool plain = (pass == 0) == plainFirst;
            for (int i = 0; i < n; i++)
            {
                ref readonly var slice = ref _slices[i];
                if (slice.Solid != plain) continue;
                if (plain)
                {
                    // A clear band draws nothing.
                    if (solid.A == 0) continue;
                    _state.Plain(opaque: solid.A == 255);
                    PlainQuad(slice.X0, slice.Y0, slice.X1, slice.Y1, solid);
                }
                else
                {
                    if (coverage.Opaque && color.A == 255) _state.TexturedOpaque();
                    else _state.Textured();
                    TexturedQuad(tex.Id, slice, color);
                }
            }
        }
    }

    private void DrawGradient(Platform.Graphics.Sprite sprite, FillRegion region, Color tint, bool opaque)
    {
        bool vertical = sprite.Width == 1;
        int size = vertical ? sprite.Height : sprite.Width;
        if (_stopPlaces.Length < size + 2)
        {
            _stopPlaces = new float[size + 2];
            _stopUvs = new float[size + 2];
        }
        int n = vertical
            ? SpriteGradient.Stops(region.Uv0.Y, region.Uv1.Y, size, _stopPlaces, _stopUvs)
            : SpriteGradient.Stops(region.Uv0.X, region.Uv1.X, size, _stopPlaces, _stopUvs);
        var r = region.Rect;
        float from = vertical ? r.Y : r.X, to = vertical ? r.Bottom : r.Right;
        var pixels = sprite.Pixels;
        _state.Plain(opaque);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        float a = from;
        var ca = Tinted(SpriteGradient.Sample(pixels, size, _stopUvs[0]), tint);
        for (int i = 1; i < n; i++)
        {
            float b = i == n - 1 ? to : from + (to - from) * _stopPlaces[i];
            var cb = Tinted(SpriteGradient.Sample(pixels, size, _stopUvs[i]), tint);
            // A long gradient may fill the batch: it is drawn and begun again between two strips.
            Rlgl.CheckRenderBatchLimit(4);
            if (vertical) Strip(r.X, a, r.Right, b, ca, cb, cb, ca);
            else Strip(a, r.Y, b, r.Bottom, ca, ca, cb, cb);
            a = b;
            ca = cb;
        }
        Rlgl.End();
    }

    /// <summary>One strip of a gradient, its corners in raylib's quad order: top-left, bottom-left, bottom-right, top-right.</summary>
    private static void Strip(float x0, float y0, float x1, float y1, Color topLeft, Color bottomLeft, Color bottomRight, Color topRight)
    {
        Corner(x0, y0, topLeft);
        Corner(x0, y1, bottomLeft);
        Corner(x1, y1, bottomRight);
        Corner(x1, y0, topRight);
    }

    private static void Corner(float x, float y, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(x, y);
    }

    private static Color Tinted((float R, float G, float B, float A) c, Color tint) =>
        new(Round(c.R * tint.R), Round(c.G * tint.G), Round(c.B * tint.B), Round(c.A * tint.A));

    private static byte Round(float product) => (byte)Math.Clamp((int)(product / 255f + 0.5f), 0, 255);

    /// <summary>The sprite's solid colour under the tint, as the default shader would multiply them.</summary>
    private static Color SolidColor(in SpriteCoverage coverage, Color tint)
    {
        if (coverage.Solid == uint.MaxValue) return tint;
        return new Color(Mul(coverage.SolidR, tint.R), Mul(coverage.SolidG, tint.G), Mul(coverage.SolidB, tint.B), Mul(coverage.SolidA, tint.A));
    }

    private static byte Mul(byte a, byte b) => (byte)((a * b + 127) / 255);

    private void DrawRadial(UiImage image, ScreenRect rect, Platform.Graphics.Sprite? sprite, Color color)
    {
        int n = image.RadialFan(rect, _fan);
        if (n < 3) return;
        var drawRect = image.DrawRect(rect);
        uint texture = Raylib.GetShapesTexture().Id;
        if (sprite is null) _state.Plain(opaque: color.A == 255);
        else
        {
            texture = _sprites.Get(sprite, _frame, out var coverage).Id;
            if (coverage.Empty) return;
            if (coverage.Opaque && color.A == 255) _state.TexturedOpaque();
            else _state.Textured();
        }
        var shapeUv = ShapesUv();
        // Begin first: a change of mode starts a new draw with the default texture.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i < n - 1; i++)
        {
            Vertex(_fan[0], drawRect, sprite is null, shapeUv);
            Vertex(_fan[i], drawRect, sprite is null, shapeUv);
            Vertex(_fan[i + 1], drawRect, sprite is null, shapeUv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void TexturedQuad(uint texture, in SpriteSlice s, Color c)
    {
        // Begin first: a change of mode starts a new draw with the default texture.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(s.Uv0.X, s.Uv0.Y);
        Rlgl.Vertex2f(s.X0, s.Y0);
        Rlgl.TexCoord2f(s.Uv0.X, s.Uv1.Y);
        Rlgl.Vertex2f(s.X0, s.Y1);
        Rlgl.TexCoord2f(s.Uv1.X, s.Uv1.Y);
        Rlgl.Vertex2f(s.X1, s.Y1);
        Rlgl.TexCoord2f(s.Uv1.X, s.Uv0.Y);
        Rlgl.Vertex2f(s.X1, s.Y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A rectangle of one colour. The plain shader samples nothing, so whichever texture is bound stays;
    /// without it the white texel of raylib's shapes texture is drawn.</summary>
    private void PlainQuad(float x0, float y0, float x1, float y1, Color c)
    {
        Rlgl.Begin((int)DrawMode.Quads);
        var shapeUv = ShapesUv();
        if (!_state.PlainShaderValid) Rlgl.SetTexture(Raylib.GetShapesTexture().Id);
        float u = shapeUv.X + shapeUv.Width * 0.5f, v = shapeUv.Y + shapeUv.Height * 0.5f;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        if (!_state.PlainShaderValid) Rlgl.SetTexture(0);
    }

    private static Rectangle ShapesUv()
    {
        var tex = Raylib.GetShapesTexture();
        var r = Raylib.GetShapesTextureRectangle();
        return new Rectangle(r.X / tex.Width, r.Y / tex.Height, r.Width / tex.Width, r.Height / tex.Height);
    }

    private static void Vertex(Vector2 p, ScreenRect drawRect, bool plain, Rectangle shapeUv)
    {
        if (plain) Rlgl.TexCoord2f(shapeUv.X + shapeUv.Width * 0.5f, shapeUv.Y + shapeUv.Height * 0.5f);
        else
        {
            var uv = ImageFill.UvOf(drawRect, p);
            Rlgl.TexCoord2f(uv.X, uv.Y);
        }
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawLabel(TextLabel label, ScreenRect rect, Platform.Graphics.Color4 color4, float scale)
    {
        if (color4.A <= 0f || label.Text.Length == 0) return;
        _state.Textured();
        var text = Prepare(label);
        var font = _font.Font;
        float size = MathF.Max(1f, label.FontSize * scale);
        float k = size / font.BaseSize;
        float spacing = Spacing(size);
        float lineStep = size * LineHeight;
        float blockHeight = size + lineStep * (text.LineCount - 1);
        float y = label.VerticalAlignment switch
        {
            VerticalAlignment.Top => rect.Y,
            VerticalAlignment.Bottom => rect.Bottom - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) * 0.5f,
        };
        var color = ToColor(color4);
        var outline = ToColor(label.OutlineColor with { A = label.OutlineColor.A * color4.A });
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(110 * color4.A));
        float o = MathF.Max(1f, size * 0.06f);
        fixed (byte* utf8 = text.Utf8)
        {
            for (int line = 0; line < text.LineCount; line++, y += lineStep)
            {
                float w = text.LineWidths[line] * k;
                float x = label.HorizontalAlignment switch
                {
                    HorizontalAlignment.Left => rect.X,
                    HorizontalAlignment.Right => rect.Right - w,
                    _ => rect.X + (rect.Width - w) * 0.5f,
                };
                var s = (sbyte*)(utf8 + text.LineStarts[line]);
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                if (label.Shadow) Raylib.DrawTextEx(font, s, at + new Vector2(o, o * 1.5f), size, spacing, shadow);
                if (label.Outline)
                {
                    for (int dx = -1; dx <= 1; dx++)
                        for (int dy = -1; dy <= 1; dy++)
                            if (dx != 0 || dy != 0) Raylib.DrawTextEx(font, s, at + new Vector2(dx * o, dy * o), size, spacing, outline);
                }
                Raylib.DrawTextEx(font, s, at, size, spacing, color);
            }
        }
    }

    private float Spacing(float size) => _font.IsOwned ? 0f : size / 10f;

    private LabelText Prepare(TextLabel label)
    {
        if (!_labels.TryGetValue(label, out var text))
        {
            text = _spareLabels.Take();
            text.Version = -1;
            _labels.Add(label, text);
        }
        text.LastUsedFrame = _frame;
        if (text.Version == label.Version) return text;
        text.Version = label.Version;

        var s = label.Text;
        int bytes = Encoding.UTF8.GetByteCount(s) + 1;
        if (text.Utf8.Length < bytes) text.Utf8 = new byte[(int)BitOperations.RoundUpToPowerOf2((uint)bytes)];
        int written = Encoding.UTF8.GetBytes(s, text.Utf8);
        text.Utf8[written] = 0;
        // Lines end at '\n' (a '\r' before it is dropped); each becomes its own zero-terminated string.
        int lines = 1;
        for (int i = 0; i < written; i++) if (text.Utf8[i] == (byte)'\n') lines++;
        if (text.LineStarts.Length < lines)
        {
            int room = (int)BitOperations.RoundUpToPowerOf2((uint)lines);
            text.LineStarts = new int[room];
            text.LineWidths = new float[room];
        }
        text.LineCount = lines;
        text.LineStarts[0] = 0;
        int line = 1;
        for (int i = 0; i < written; i++)
        {
            if (text.Utf8[i] != (byte)'\n') continue;
            text.Utf8[i] = 0;
            if (i > 0 && text.Utf8[i - 1] == (byte)'\r') text.Utf8[i - 1] = 0;
            text.LineStarts[line++] = i + 1;
        }
        var font = _font.Font;
        fixed (byte* utf8 = text.Utf8)
        {
            for (int l = 0; l < lines; l++)
                text.LineWidths[l] = Raylib.MeasureTextEx(font, (sbyte*)(utf8 + text.LineStarts[l]), font.BaseSize, Spacing(font.BaseSize)).X;
        }
        return text;
    }

    private void Sweep()
    {
        _sprites.Sweep(_frame - ForgetAfterFrames);
        // Entries may leave a dictionary while it is walked.
        foreach (var (label, text) in _labels)
        {
            if (text.LastUsedFrame >= _frame - ForgetAfterFrames) continue;
            _labels.Remove(label);
            _spareLabels.Return(text);
        }
    }

    public void Dispose()
    {
        _sprites.Dispose();
        _state.Dispose();
    }
}
