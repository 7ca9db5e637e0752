using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using Raylib_cs;
using static MilkshakeRally.Desktop.Rendering.RaylibConvert;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// The sky and the ground beyond the world, as two gradient quads over the screen: the sky from its top colour
/// down to the horizon, and below the horizon the far haze fading into the ground colour. In the 3D pass they
/// are drawn after the opaque world, on the far plane with the depth test on, so only the pixels nothing else
/// covers are filled (once each, by a shader that only passes the vertex colour on); before a camera runs
/// they are plain 2D rectangles.
/// </summary>
internal sealed class SkyGradient : IDisposable
{
    private readonly Shader _shader;
    private readonly bool _valid;

    public SkyGradient()
    {
        _shader = VertexColorShader.Load();
        _valid = Raylib.IsShaderValid(_shader);
    }

    /// <summary>Where the horizon crosses a screen <paramref name="height"/> high, for a camera without roll.</summary>
    public static float HorizonY(float pitch, float fovDegrees, int height)
    {
        float halfFov = fovDegrees * 0.5f * (MathF.PI / 180f);
        float horizon = height * 0.5f * (1f + MathF.Tan(pitch) / MathF.Tan(halfFov));
        return Math.Clamp(horizon, -1f, height + 1f);
    }

    /// <summary>The gradients as 2D rectangles over the whole target (no camera, nothing to hide them).</summary>
    public static void DrawFlat(RenderEnvironment env, float horizonY, int width, int height)
    {
        int h = (int)MathF.Ceiling(horizonY);
        if (h > 0) Raylib.DrawRectangleGradientV(0, 0, width, h, ToColor(env.SkyTopColor), ToColor(env.SkyHorizonColor));
        if (h < height)
        {
            // Below the horizon the ground fades into the fog, like the far end of the track does.
            Raylib.DrawRectangleGradientV(0, Math.Max(h, 0), width, height - Math.Max(h, 0), ToColor(FarColor(env)), ToColor(env.GroundColor));
        }
    }

    /// <summary>
    /// The gradients behind what the 3D pass has drawn so far: call inside the 3D mode, after the opaque world.
    /// Pixels are rounded to the same rows as <see cref="DrawFlat"/>.
    /// </summary>
    public void DrawBehind(RenderEnvironment env, float horizonY, int height)
    {
        if (height <= 0) return;
        Rlgl.DrawRenderBatchActive();
        // The batch is drawn with these two matrices: both identity puts the quads straight on the screen.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (_valid) Raylib.BeginShaderMode(_shader);

        float h = Math.Clamp(MathF.Ceiling(horizonY), 0f, height);
        // Screen rows to normalised device y (up), on the far plane: z = 1 passes the depth test only where
        // the cleared depth is left.
        float yHorizon = 1f - 2f * h / height;
        if (h > 0) Quad(1f, yHorizon, ToColor(env.SkyTopColor), ToColor(env.SkyHorizonColor));
        if (h < height) Quad(yHorizon, -1f, ToColor(FarColor(env)), ToColor(env.GroundColor));
        Rlgl.DrawRenderBatchActive();

        if (_valid) Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private static void Quad(float top, float bottom, Color upper, Color lower)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.Vertex3f(-1f, top, 1f);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A);
        Rlgl.Vertex3f(-1f, bottom, 1f);
        Rlgl.Vertex3f(1f, bottom, 1f);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.Vertex3f(1f, top, 1f);
        Rlgl.End();
    }

    private static Color4 FarColor(RenderEnvironment env) => env.FogEnabled ? env.EffectiveFogColor : env.SkyHorizonColor;

    public void Dispose()
    {
        if (_valid) Raylib.UnloadShader(_shader);
    }
}
