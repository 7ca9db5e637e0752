/*
 * Checks how a sprite's quad is cut up for drawing. SpriteCoverage finds the rows and columns of
 * one solid colour around the middle, SpriteSlicer uses them to split the quad into solid and
 * textured pieces, and SpriteGradient turns a gradient into strips between stops. The first test
 * uses sprites with known answers; the other two generate random cases and compare the result,
 * pixel by pixel or point by point, with drawing the whole quad at once.
 */
using System.Numerics;
using CsCheck;
using MilkshakeRally.Desktop.Rendering;
using MilkshakeRally.Game.Content.Interface;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Desktop.Tests.Rendering;

public class SpriteSlicerTests
{
    [Fact]
    public void What_a_sprite_lets_the_drawing_skip_is_read_from_its_pixels()
    {
        // A rounded plate: its solid cross sits between the corners' rows and columns (the arc's soft edge
        // leaves the two rows and columns nearest the straight sides whole).
        var plate = UiSprites.Plate(460, 108, 44); // 230 × 54, radius 22 texels
        var c = SpriteCoverage.Of(plate.Pixels, plate.Width, plate.Height);
        Assert.Equal((false, false, uint.MaxValue), (c.Empty, c.Opaque, c.Solid));
        // Both bounds are inclusive and the plate is symmetric: 20 rows lie above row 20, and 53 -
        // 33 = 20 below row 33. The columns work the same way, 229 - 209 = 20.
        Assert.Equal((20, 33), (c.Row0, c.Row1));
        Assert.Equal((20, 209), (c.Column0, c.Column1));

        var solid = Sprite.Solid(8, 4, Color4.FromBytes(10, 20, 30, 40));
        c = SpriteCoverage.Of(solid.Pixels, 8, 4);
        // One colour throughout makes the whole sprite a band, yet it is not opaque, because its
        // alpha is 40.
        Assert.Equal((false, false, 0, 3, 0, 7), (c.Empty, c.Opaque, c.Row0, c.Row1, c.Column0, c.Column1));
        Assert.Equal((10, 20, 30, 40), (c.SolidR, c.SolidG, c.SolidB, c.SolidA));

        c = SpriteCoverage.Of(new byte[6 * 5 * 4], 6, 5);
        Assert.True(c.Empty);

        // A gradient one texel wide: opaque, and only its middle row is a band.
        var gradient = new byte[16 * 4];
        for (int y = 0; y < 16; y++) { gradient[y * 4] = (byte)(y * 10); gradient[y * 4 + 3] = 255; }
        // Each row is trivially one colour, but neighbouring rows differ, so the band cannot grow
        // past row 16 / 2 = 8. The only column mixes colours, so there is no column band.
        c = SpriteCoverage.Of(gradient, 1, 16);
        Assert.Equal((false, true, 8, 8, false), (c.Empty, c.Opaque, c.Row0, c.Row1, c.HasColumns));

        // An icon's middle is not one colour: no band at all, drawn as one piece.
        var icon = new SpritePainter(20, 20).FillRoundedRect(0, 0, 20, 20, 4, Color4.White).FillCircle(10, 10, 3, Color4.Black).ToSprite();
        c = SpriteCoverage.Of(icon.Pixels, 20, 20);
        Assert.False(c.HasRows || c.HasColumns);
        Span<SpriteSlice> slices = new SpriteSlice[SpriteSlicer.MaxSlices];
        // With no band to cut along, the single piece keeps the full rectangle and texture range
        // and is not marked solid.
        Assert.Equal(1, SpriteSlicer.Slice(3, 4, 50, 60, Vector2.Zero, Vector2.One, 20, 20, c, slices));
        Assert.Equal(new SpriteSlice(3, 4, 50, 60, Vector2.Zero, Vector2.One, false), slices[0]);
    }

    [Fact]
    public void The_pieces_of_a_plate_cover_every_pixel_once_with_its_old_texture_coordinate_and_the_solid_ones_sample_only_the_solid_colour()
    {
        // In order: sprite width and height, corner radius as a share, destination (x, y, width,
        // height), four cuts for the texture range, and which kind of fill uses them.
        var gen = Gen.Select(Gen.Int[2, 40], Gen.Int[2, 40], Gen.Float[0f, 1f], Gen.Select(Gen.Float[0f, 30f], Gen.Float[0f, 30f], Gen.Float[1f, 300f], Gen.Float[1f, 300f]),
            Gen.Select(Gen.Float[0f, 1f], Gen.Float[0f, 1f], Gen.Float[0f, 1f], Gen.Float[0f, 1f]), Gen.Int[0, 3]);
        gen.Sample((w, h, radiusShare, dest, cut, fill) =>
        {
            // The share runs from square corners to fully round ends: 40 × 20 with a share of 0.5
            // gives a radius of 5.
            float r = radiusShare * MathF.Min(w, h) * 0.5f;
            var sprite = new SpritePainter(w, h).FillRoundedRect(0, 0, w, h, r, Color4.FromBytes(250, 240, 230, 200)).ToSprite();
            var px = sprite.Pixels;
            var coverage = SpriteCoverage.Of(px, w, h);
            var (x, y, dw, dh) = dest;
            // The whole sprite, a horizontal or vertical fill's part of it, or one mirrored.
            var (uv0, uv1) = fill switch
            {
                0 => (Vector2.Zero, Vector2.One),
                1 => (Vector2.Zero, new Vector2(cut.Item1, 1f)),
                2 => (new Vector2(0f, MathF.Min(cut.Item2, cut.Item4)), new Vector2(1f, MathF.Max(cut.Item2, cut.Item4))),
                _ => (new Vector2(MathF.Max(cut.Item1, cut.Item3), 0f), new Vector2(MathF.Min(cut.Item1, cut.Item3), 1f)),
            };
            var slices = new SpriteSlice[SpriteSlicer.MaxSlices];
            // The texture range may run backwards (the mirrored case) or be very narrow, and the
            // pieces must follow it either way.
            int n = SpriteSlicer.Slice(x, y, x + dw, y + dh, uv0, uv1, w, h, coverage, slices);
            uint solid = coverage.Solid;
            // The loops take in border pixels whose centres may fall outside the quad, so that
            // drawing too much is caught as well. With x = 3.7, pixel 3 has its centre at 3.5 and
            // must not be hit.
            for (int py = (int)y; py <= (int)(y + dh); py++)
                for (int pxl = (int)x; pxl <= (int)(x + dw); pxl++)
                {
                    float cx = pxl + 0.5f, cy = py + 0.5f;
                    // The near edge counts and the far edge does not, so a centre lying on the
                    // seam of two pieces belongs to just one of them.
                    bool inQuad = cx >= x && cx < x + dw && cy >= y && cy < y + dh;
                    int hits = 0;
                    for (int i = 0; i < n; i++)
                    {
                        var s = slices[i];
                        // Passing this test also proves the piece has a width and height above
                        // zero, so the division below is sound.
                        if (cx < s.X0 || cx >= s.X1 || cy < s.Y0 || cy >= s.Y1) continue;
                        hits++;
                        // The coordinate interpolated within the piece must equal the one
                        // interpolated across the whole quad, or the picture would shift at the
                        // seams.
                        var uv = s.Uv0 + (new Vector2(cx, cy) - new Vector2(s.X0, s.Y0)) / new Vector2(s.X1 - s.X0, s.Y1 - s.Y0) * (s.Uv1 - s.Uv0);
                        var whole = uv0 + (new Vector2(cx, cy) - new Vector2(x, y)) / new Vector2(dw, dh) * (uv1 - uv0);
                        if (Vector2.Distance(uv, whole) > 1e-4f) throw new Exception($"pixel ({pxl}, {py}) samples {uv} instead of {whole}");
                        if (s.Solid && !FootprintIs(px, w, h, uv, solid)) throw new Exception($"pixel ({pxl}, {py}) in a solid piece reads other texels at {uv}");
                    }
                    // No hit is a gap; two would blend this half-transparent sprite over itself.
                    if (hits != (inQuad ? 1 : 0)) throw new Exception($"pixel ({pxl}, {py}) is drawn {hits} times");
                }
        }, iter: 300, seed: "0N0XIzNsQ0O2");
    }

    [Fact]
    public void A_gradient_drawn_as_strips_between_texel_centres_gives_every_point_the_colour_bilinear_filtering_gives()
    {
        // 280 bytes are enough for the largest size, 70 texels of 4 bytes. The two ends of the
        // range are drawn independently, so it may run either way.
        var gen = Gen.Select(Gen.Int[2, 70], Gen.Float[0f, 1f], Gen.Float[0f, 1f], Gen.Byte.Array[280], Gen.Float[0f, 1f].Array[20]);
        gen.Sample((size, uv0, uv1, bytes, probes) =>
        {
            var rgba = bytes.AsSpan(0, size * 4).ToArray();
            // Room for a stop at every texel centre and one at each end.
            var places = new float[size + 2];
            var uvs = new float[size + 2];
            int n = SpriteGradient.Stops(uv0, uv1, size, places, uvs);
            Assert.Equal((0f, 1f, uv0, uv1), (places[0], places[n - 1], uvs[0], uvs[n - 1]));
            foreach (float t in probes)
            {
                // Finds the strip holding t: the first stop at or beyond it closes the strip, and
                // the one before opens it.
                int i = 1;
                while (i < n - 1 && places[i] < t) i++;
                Assert.True(places[i - 1] <= places[i], "stops run along the quad");
                // Two stops may share a place, for example when an end falls on a texel centre;
                // the strip then has no length, and its first colour is taken instead of dividing
                // by zero.
                float f = places[i] == places[i - 1] ? 0f : (t - places[i - 1]) / (places[i] - places[i - 1]);
                var a = SpriteGradient.Sample(rgba, size, uvs[i - 1]);
                var b = SpriteGradient.Sample(rgba, size, uvs[i]);
                // Filtering is linear between neighbouring texel centres, so blending the two stop
                // colours must match sampling directly at t.
                var want = SpriteGradient.Sample(rgba, size, uv0 + (uv1 - uv0) * t);
                float got = a.R + (b.R - a.R) * f, gotA = a.A + (b.A - a.A) * f;
                Assert.True(MathF.Abs(got - want.R) < 0.05f && MathF.Abs(gotA - want.A) < 0.05f, $"at {t}: {got}/{gotA} instead of {want}");
            }
        }, iter: 500, seed: "0N0XIzNsQ0O2");
    }

    /// <summary>The four texels bilinear filtering reads at <paramref name="uv"/> (clamped to the edge) are all <paramref name="solid"/>.</summary>
    private static bool FootprintIs(byte[] rgba, int w, int h, Vector2 uv, uint solid)
    {
        // Texel centres sit at half positions, hence the half subtracted. With w = 10 and uv.X =
        // 0.32, 3.2 - 0.5 = 2.7 gives texels 2 and 3; at uv.X = 0 the result is -1, which the
        // clamp below brings back to 0.
        int x0 = (int)MathF.Floor(uv.X * w - 0.5f), y0 = (int)MathF.Floor(uv.Y * h - 0.5f);
        for (int dy = 0; dy < 2; dy++)
            for (int dx = 0; dx < 2; dx++)
            {
                int tx = Math.Clamp(x0 + dx, 0, w - 1), ty = Math.Clamp(y0 + dy, 0, h - 1);
                // Reads the four channels as one number, so a difference in alpha alone also
                // counts.
                if (BitConverter.ToUInt32(rgba, (ty * w + tx) * 4) != solid) return false;
            }
        return true;
    }
}
