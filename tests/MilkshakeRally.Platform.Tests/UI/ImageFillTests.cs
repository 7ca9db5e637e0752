/*
 * Checks the geometry of partly filled images: which part of a rectangle stays visible, which part
 * of the sprite it shows, and the outline points of a radial fill. The linear and radial tests
 * call ImageFill directly with plain numbers, while the clamping and aspect tests go through
 * Image. Rectangles have y growing downwards, and sprite coordinates run from 0 to 1 with the top
 * row at 0. Results are compared to three decimals by the two helpers at the end.
 */
using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Platform.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// Off the origin and twice as wide as high, so swapped axes or a forgotten offset would change
    /// the results.
    /// </summary>
    private static readonly ScreenRect Box = new(10, 20, 200, 100);

    /// <summary>
    /// NaN needs its own case because an ordinary clamp lets it through; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_to_0_1(float given, float expected)
    {
        var image = new Image { FillAmount = given };
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// Each row gives method, origin, amount, visible rectangle and its two sprite corners. For 0.4
    /// from the bottom, the height is 40 of 100, the top edge 20 + 100 - 40 = 80, and v runs from
    /// 0.6 to 1.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, float, ScreenRect, Vector2, Vector2> LinearCases => new()
    {
        // Horizontal from the left keeps the left part of the sprite.
        { FillMethod.Horizontal, FillOrigin.Left, 0.25f, new ScreenRect(10, 20, 50, 100), new Vector2(0, 0), new Vector2(0.25f, 1) },
        { FillMethod.Horizontal, FillOrigin.Right, 0.25f, new ScreenRect(160, 20, 50, 100), new Vector2(0.75f, 0), new Vector2(1, 1) },
        // Vertical from the bottom: the bottom rows (v near 1, as the sprite's top row is v = 0).
        { FillMethod.Vertical, FillOrigin.Bottom, 0.4f, new ScreenRect(10, 80, 200, 40), new Vector2(0, 0.6f), new Vector2(1, 1) },
        { FillMethod.Vertical, FillOrigin.Top, 0.4f, new ScreenRect(10, 20, 200, 40), new Vector2(0, 0), new Vector2(1, 0.4f) },
        // Origins that do not fit the method fall back to its natural start.
        { FillMethod.Vertical, FillOrigin.Left, 0.5f, new ScreenRect(10, 70, 200, 50), new Vector2(0, 0.5f), new Vector2(1, 1) },
        { FillMethod.Horizontal, FillOrigin.Top, 2f, Box, Vector2.Zero, Vector2.One },
        { FillMethod.None, FillOrigin.Left, 0.1f, Box, Vector2.Zero, Vector2.One },
    };

    [Theory]
    [MemberData(nameof(LinearCases))]
    public void Linear_fill_gives_the_visible_part_and_its_uvs(FillMethod method, FillOrigin origin, float amount, ScreenRect rect, Vector2 uv0, Vector2 uv1)
    {
        var region = ImageFill.Linear(Box, method, origin, amount);
        AssertRect(rect, region.Rect);
        AssertVec(uv0, region.Uv0);
        AssertVec(uv1, region.Uv1);
    }

    [Fact]
    public void Empty_linear_fill_draws_nothing()
    {
        Assert.True(ImageFill.Linear(Box, FillMethod.Horizontal, FillOrigin.Left, 0f).IsEmpty);
    }

    /// <summary>
    /// Angles are in degrees clockwise from the top, so right is 90 and left is 270. The sweep is
    /// the amount times 360, negative when anticlockwise; an amount of -1 is clamped to no sweep.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 0f, 90f)]
    [InlineData(FillOrigin.Right, true, 0.5f, 90f, 180f)]
    [InlineData(FillOrigin.Bottom, false, 0.25f, 180f, -90f)]
    [InlineData(FillOrigin.Left, true, 1f, 270f, 360f)]
    [InlineData(FillOrigin.Top, true, -1f, 0f, 0f)]
    public void Radial_sweep_starts_at_the_origin_edge(FillOrigin origin, bool clockwise, float amount, float start, float sweep)
    {
        var s = ImageFill.Radial(origin, clockwise, amount);
        Assert.Equal(start, s.StartDegrees, 3);
        Assert.Equal(sweep, s.SweepDegrees, 3);
    }

    [Fact]
    public void Radial_fan_follows_the_rectangle_outline_through_its_corners()
    {
        var rect = new ScreenRect(0, 0, 200, 100);
        // The caller supplies the buffer, and MaxFanPoints is its size; only the first n points
        // hold the result.
        Span<Vector2> p = stackalloc Vector2[ImageFill.MaxFanPoints];

        // A quarter from the top, clockwise: centre, top middle, top-right corner, right middle.
        int n = ImageFill.RadialFan(rect, FillOrigin.Top, true, 0.25f, p);
        Assert.Equal(4, n);
        AssertVec(new(100, 50), p[0]);
        AssertVec(new(100, 0), p[1]);
        AssertVec(new(200, 0), p[2]);
        AssertVec(new(200, 50), p[3]);

        // An eighth anticlockwise from the bottom ends exactly on the bottom-right corner, with no corner between.
        n = ImageFill.RadialFan(rect, FillOrigin.Bottom, false, 0.125f, p);
        // Centre, start and end only: a corner that is itself the end must not be added twice.
        Assert.Equal(3, n);
        AssertVec(new(100, 100), p[1]);
        AssertVec(new(200, 100), p[2]);

        // Full circle from the left passes all four corners and closes on its start.
        n = ImageFill.RadialFan(rect, FillOrigin.Left, true, 1f, p);
        // Centre, start, four corners and the end, which repeats the start so that the fan closes.
        Assert.Equal(7, n);
        AssertVec(new(0, 50), p[1]);
        AssertVec(new(0, 0), p[2]);
        AssertVec(new(200, 0), p[3]);
        AssertVec(new(200, 100), p[4]);
        AssertVec(new(0, 100), p[5]);
        AssertVec(p[1], p[6]);

        // An empty fill gives no points at all, not even the centre.
        Assert.Equal(0, ImageFill.RadialFan(rect, FillOrigin.Top, true, 0f, p));
    }

    [Fact]
    public void Radial_fan_midway_along_an_edge_lands_on_the_edge()
    {
        var rect = new ScreenRect(0, 0, 100, 100);
        Span<Vector2> p = stackalloc Vector2[ImageFill.MaxFanPoints];
        // 30 degrees clockwise from the top: tan(30°) of the half-width to the right of the middle of the top edge.
        int n = ImageFill.RadialFan(rect, FillOrigin.Top, true, 30f / 360f, p);
        Assert.Equal(3, n);
        // The tangent of 30 degrees is about 0.577, so x is 50 + 28.87 = 78.87, and the sprite
        // coordinate below is the same share, 0.7887.
        AssertVec(new(50 + 50 * MathF.Tan(MathF.PI / 6), 0), p[2]);
        AssertVec(new(0.5f + 0.5f * MathF.Tan(MathF.PI / 6), 0), ImageFill.UvOf(rect, p[2]));
    }

    [Fact]
    public void Preserved_aspect_centres_the_sprite_and_fills_within_it()
    {
        var image = new Image
        {
            Sprite = Sprite.Solid(10, 10, Color4.Red),
            PreserveAspect = true,
            FillMethod = FillMethod.Horizontal,
            FillAmount = 0.5f,
        };
        // The square sprite gets the full height of 100, and the 100 left over in width is split
        // evenly: x = 10 + 50 = 60.
        AssertRect(new ScreenRect(60, 20, 100, 100), image.DrawRect(Box));
        // The fill takes half of the fitted 100, not half of the box's 200.
        AssertRect(new ScreenRect(60, 20, 50, 100), image.LinearFill(Box).Rect);
    }

    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        // Compared with a tolerance, as float arithmetic need not give exact values.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    private static void AssertVec(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
