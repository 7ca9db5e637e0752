using System.Numerics;
using MilkshakeRally.Desktop.Rendering;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Desktop.Tests.Rendering;

public class RenderMathTests
{
    public static TheoryData<Matrix4x4> Worlds => new()
    {
        Matrix4x4.Identity,
        Matrix4x4.CreateTranslation(3, -2, 7),
        Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(-4, 1, 9),
        Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0),
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void A_mirrored_vertex_under_the_converted_matrix_lands_on_the_mirrored_world_point(Matrix4x4 world)
    {
        // raylib reads its matrix transposed: back in row-vector form it must equal mirror · world · mirror.
        var model = Matrix4x4.Transpose(RaylibConvert.ToModelMatrix(world));
        Assert.True(model.GetDeterminant() * world.GetDeterminant() > 0, "the conversion must not flip handedness");
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(1, 2, 3), new Vector3(-5, 0.5f, 2) })
        {
            var expected = RaylibConvert.Mirror(Vector3.Transform(p, world));
            var actual = Vector3.Transform(RaylibConvert.Mirror(p), model);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p}: {actual} instead of {expected}");
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0f, false, 0.4f)]     // facing the sun: 0.5 × (0.6 + 1.0) × ½
    [InlineData(1f, 0f, 0f, false, 0.15f)]    // edge-on: ambient only, 0.5 × 0.6 × ½
    [InlineData(0f, -1f, 0f, false, 0.15f)]   // turned away: ambient only, never less
    [InlineData(0f, 0.6f, 0.8f, false, 0.3f)] // part way: the sun by the cosine, 0.5 × (0.6 + 0.6) × ½
    [InlineData(0f, -1f, 0f, true, 0.25f)]    // flat: the colour as it is, 0.5 × ½
    public void Light_baked_ahead_is_what_the_per_vertex_shader_works_out_at_half_scale(float nx, float ny, float nz, bool flat, float red)
    {
        // A sun straight overhead (1.0 in red), ambient 0.6 in red, on a red of 0.5.
        var sun = new SunLight(new Vector3(0, -1, 0), new Color4(1f, 0.5f, 0.5f), new Color4(0.6f, 0.3f, 0.3f));
        var lit = sun.Lit(new Color4(0.5f, 1f, 0f, 0.7f), new Vector3(nx, ny, nz), flat);
        Assert.Equal(red, lit.R, 4);
        Assert.Equal(0.7f, lit.A, 4);
        Assert.Equal(0f, lit.B, 4);
    }

    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]     // straight ahead
    [InlineData(0, 0, -10, 0.5f, false)]   // behind the eye
    [InlineData(0, 0, -10, 10.5f, true)]   // behind, but big enough to reach into view
    [InlineData(30, 0, 10, 1f, false)]     // far off to the right
    [InlineData(0, 0, 120, 1f, false)]     // beyond the far plane
    [InlineData(0, 0, 100.5f, 1f, true)]   // straddling the far plane
    [InlineData(-5, 0, 10, 0.1f, true)]    // left of centre, inside a 90° view
    public void The_view_volume_keeps_what_can_be_seen(float x, float y, float z, float radius, bool seen)
    {
        var eye = Vector3.Zero;
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, Vector3.UnitZ, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 2, 1f, 0.1f, 100f);
        var frustum = Frustum.FromViewProjection(view * proj);
        Assert.Equal(seen, frustum.Intersects(new Vector3(x, y, z), radius));
    }
}
