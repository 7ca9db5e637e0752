using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Services;
using Raylib_cs;
using static MilkshakeRally.Desktop.Rendering.RaylibConvert;
using Material = MilkshakeRally.Platform.Graphics.Material;
using Mesh = MilkshakeRally.Platform.Graphics.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// Draws the 3D world of a <see cref="GraphicsWorld"/> from its main camera: every visible mesh renderer
/// (culled against the view), the sky gradient behind them, blob shadows, see-through surfaces far to near,
/// particles as camera-facing quads, and the debug lines while they are switched on. Needs a window (GPU calls).
/// Surfaces are lit per vertex when <see cref="VertexLit"/> is on (a software GL fills pixels on the CPU),
/// per pixel otherwise; glossy ones always per pixel. With per-vertex light the still batches carry theirs
/// baked into their colours (<see cref="SunLight"/>), which spares the GL's vertex stage most of its work.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int SweepEveryFrames = 300;
    private const int ForgetAfterFrames = 600;
    private const float ShadowLift = 0.03f;
    private const float ShadowProbeDistance = 40f;

    private readonly LitShader _shader;
    private readonly LitShader? _vertexLit;
    private readonly LitShader? _prelit;
    private readonly SkyGradient _sky = new();
    private readonly MeshCache _meshes = new();
    private readonly StaticBatcher _batcher = new();
    private readonly MovingBatcher _moving = new();
    private readonly List<MeshRenderer> _transparent = new();
    private readonly TransparentOrder _order = new();
    private readonly Mesh _shadowDisc;
    private readonly Material _shadowMaterial = new(Color4.White.WithAlpha(0.45f), "blob shadow") { Flat = true };
    private RlMaterial _material;
    private Texture2D _dotTexture;
    private Texture2D _squareTexture;
    private long _frame;
    private Camera3D _camera;
    private OverdrawCounter? _overdraw;

    /// <param name="vertexLit">Light matte surfaces per vertex rather than per pixel.</param>
    public WorldRenderer(bool vertexLit = false)
    {
        _shader = new LitShader();
        if (vertexLit)
        {
            _vertexLit = Compiled(LightingForm.PerVertex);
            // Still batches with their light baked in need the vertex-lit form beside them (for the rest).
            if (_vertexLit is not null) _prelit = Compiled(LightingForm.Prelit);
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _shadowDisc = MeshBuilder.Disc(1f, 24, Color4.Black, Color4.Black.WithAlpha(0f));

        var dot = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        _dotTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_dotTexture, TextureFilter.Bilinear);
        var square = Raylib.GenImageColor(4, 4, Color.White);
        _squareTexture = Raylib.LoadTextureFromImage(square);
        Raylib.UnloadImage(square);
    }

    private static LitShader? Compiled(LightingForm form)
    {
        var shader = new LitShader(form);
        if (shader.IsValid) return shader;
        shader.Dispose();
        return null;
    }

    /// <summary>False when the GPU refused the shader (the window host then says so and carries on unlit).</summary>
    public bool ShaderValid => _shader.IsValid;

    /// <summary>Whether matte surfaces are lit per vertex (asked for, and the shader compiled).</summary>
    public bool VertexLit => _vertexLit is not null;

    public RenderStats Stats;

    /// <summary>The raylib camera of the last frame (in raylib's mirrored space).</summary>
    public Camera3D Camera => _camera;

    /// <summary>The overdraw counter, once <see cref="CountOverdraw"/> has made it (for --profile).</summary>
    public OverdrawCounter? Overdraw => _overdraw;

    /// <summary>From now on, every so many frames through a camera count how often the opaque world shades a pixel.</summary>
    public void CountOverdraw() => _overdraw ??= new OverdrawCounter();

    /// <summary>A level was built: the moving batches give back what the last level's busiest frame needed.</summary>
    public void NewLevel() => _moving.Trim();

    /// <summary>Draws the world into the current target, <paramref name="width"/> × <paramref name="height"/> screen units.</summary>
    public void Draw(GraphicsWorld world, DebugLines? debugLines, int width, int height)
    {
        _frame++;
        Stats = default;
        var env = world.Environment;
        var cam = world.MainCamera;
        if (cam is null || !cam.IsRunning)
        {
            SkyGradient.DrawFlat(env, SkyGradient.HorizonY(0f, 60f, height), width, height);
            return;
        }

        var anchor = cam.Anchor;
        var eye = anchor.Position;
        var forward = anchor.Forward;
        var up = anchor.Up;
        float fov = Math.Clamp(cam.FieldOfView, 1f, 170f);
        float aspect = height > 0 ? (float)width / height : 1f;
        float near = MathF.Max(0.01f, cam.Near);
        float far = MathF.Max(near + 0.01f, cam.Far);

        float horizon = SkyGradient.HorizonY(MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)), fov, height);

        _camera = new Camera3D(Mirror(eye), Mirror(eye + forward), Mirror(up), fov, CameraProjection.Perspective);
        Raylib.BeginMode3D(_camera);
        // raylib's own near and far planes are fixed; the camera's replace them.
        var projection = Raymath.MatrixPerspective(fov * (MathF.PI / 180f), aspect, near, far);
        Rlgl.SetMatrixProjection(projection);

        // Culling happens in the game's own (left-handed) space.
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + forward, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov * (MathF.PI / 180f), aspect, near, far);
        var frustum = Frustum.FromViewProjection(view * proj);

        var fog = env.EffectiveFogColor;
        float fogStart = env.FogEnabled ? env.FogStart : 1e9f;
        float fogEnd = env.FogEnabled ? env.FogEnd : 2e9f;
        _shader.SetFrame(Mirror(env.LightDirection), env.LightColor, env.AmbientColor, Mirror(eye), fog, fogStart, fogEnd);
        _vertexLit?.SetFrame(Mirror(env.LightDirection), env.LightColor, env.AmbientColor, Mirror(eye), fog, fogStart, fogEnd);
        _prelit?.SetFrame(Mirror(env.LightDirection), env.LightColor, env.AmbientColor, Mirror(eye), fog, fogStart, fogEnd);
        // The light the still batches bake in (in the game's space, as their normals are).
        _batcher.LightWith(_prelit is null ? null : SunLight.Of(env));

        bool counting = _overdraw?.BeginFrame() == true;
        DrawOpaque(world.Renderers, frustum);
        _overdraw?.StopRecording();
        // Behind the opaque world: only the pixels it left uncovered are filled.
        _sky.DrawBehind(env, horizon, height);
        DrawShadows(world, env);
        DrawTransparent(eye);
        DrawParticles(world.Emitters, frustum, Mirror(up));
        if (debugLines is { Enabled: true }) DrawDebugLines(debugLines);

        Raylib.EndMode3D();
        if (counting)
        {
            _overdraw!.Count(_camera, projection, width, height);
            Stats.OverdrawCounted = true;
        }

        if (_frame % SweepEveryFrames == 0) _meshes.Sweep(_frame - ForgetAfterFrames);
        Stats.UploadedMeshes = _meshes.Count;
    }

    private void DrawOpaque(IReadOnlyList<MeshRenderer> renderers, in Frustum frustum)
    {
        _transparent.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            var mat = r.Material;
            if (!r.Visible || mesh is null || mat is null) continue;
            var world = r.WorldMatrix;
            if (mat.IsTransparent)
            {
                if (InView(mesh, world, frustum)) _transparent.Add(r);
                else Stats.Culled++;
                continue;
            }
            // Still track parts are drawn merged below; the batcher must see them whether in view or not.
            if (MergeStill && _batcher.Take(r, mesh, mat, _frame)) continue;
            if (!InView(mesh, world, frustum))
            {
                Stats.Culled++;
                continue;
            }
            if (MergeStill && _moving.Add(mesh, mat, world)) continue;
            DrawMesh(mesh, mat, world);
        }
        if (!MergeStill) return;
        _moving.EndFrame();
        var moving = _moving.Batches;
        for (int i = 0; i < moving.Count; i++)
        {
            var batch = moving[i];
            if (batch.Mesh is not { } merged) continue;
            DrawMesh(merged, batch.Material, Matrix4x4.Identity, batch.UsedVertices, batch.UsedIndices);
            Stats.MergedDraws++;
        }
        _batcher.EndFrame(_frame);
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Mesh is not { } merged) continue;
            if (!InView(merged, Matrix4x4.Identity, frustum))
            {
                Stats.Culled++;
                continue;
            }
            DrawMesh(merged, b.Material, Matrix4x4.Identity, b.UsedVertices, b.UsedIndices, b.Prelit);
            Stats.MergedDraws++;
        }
    }

    /// <summary>Whether opaque renderers are merged per surface, still ones per stretch and small moving ones per frame (on; benchmarks compare with off).</summary>
    public bool MergeStill { get; set; } = true;

    private void DrawTransparent(Vector3 eye)
    {
        if (_transparent.Count == 0) return;
        _order.Eye = eye;
        _transparent.Sort(_order);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            var r = _transparent[i];
            DrawMesh(r.Mesh!, r.Material!, r.WorldMatrix);
        }
        Rlgl.EnableDepthMask();
        _transparent.Clear();
    }

    /// <summary>One mesh with one material at a world matrix (also used by benchmarks).</summary>
    public void DrawMesh(Mesh mesh, Material mat, in Matrix4x4 world) => DrawMesh(mesh, mat, world, mesh.VertexCount, mesh.Indices.Length);

    /// <summary>The part in use of a mesh with spare room (a batch's): its first vertices and indices; <paramref name="prelit"/>
    /// when its colours hold its light already.</summary>
    private void DrawMesh(Mesh mesh, Material mat, in Matrix4x4 world, int usedVertices, int usedIndices, bool prelit = false)
    {
        var gpu = _meshes.Get(mesh, _frame, usedVertices, usedIndices);
        if (!gpu.Valid) return;
        _material.Maps[0].Color = ToColor(mat.Color);
        var e = mat.EmissionEnabled ? mat.EmissionColor : Color4.Black;
        // A glossy highlight moves across a face: only per pixel does it show.
        var shader = prelit && _prelit is not null ? _prelit : _vertexLit is not null && !mat.Glossy ? _vertexLit : _shader;
        _material.Shader = shader.Shader;
        shader.SetSurface(new Vector3(e.R, e.G, e.B), mat.Glossy, mat.Flat);
        var model = ToModelMatrix(world);
        Raylib.DrawMesh(gpu.Mesh, _material, model);
        _overdraw?.Record(gpu.Mesh, model);
        Stats.MeshDraws++;
    }

    /// <summary>The GPU copy of <paramref name="mesh"/> (uploaded now if it is not yet): for benchmarks.</summary>
    internal Raylib_cs.Mesh UploadedMesh(Mesh mesh) => _meshes.Get(mesh, _frame).Mesh;

    private static bool InView(Mesh mesh, in Matrix4x4 world, in Frustum frustum)
    {
        var center = Vector3.Transform(mesh.BoundsCenter, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float scale = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return frustum.Intersects(center, mesh.BoundsRadius * scale);
    }

    private void DrawShadows(GraphicsWorld world, RenderEnvironment env)
    {
        var renderers = world.Renderers;
        var probe = world.GroundProbe;
        var shadowMaterial = ShadowMaterial(env.ShadowStrength);
        bool any = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastsBlobShadow || !r.Visible || r.Mesh is null) continue;
            var mesh = r.Mesh;
            var w = r.WorldMatrix;
            var center = Vector3.Transform(mesh.BoundsCenter, w);
            var half = mesh.BoundsSize * 0.5f;
            // Half-extents of the world box that holds the rotated, scaled mesh box.
            float ex = MathF.Abs(w.M11) * half.X + MathF.Abs(w.M21) * half.Y + MathF.Abs(w.M31) * half.Z;
            float ey = MathF.Abs(w.M12) * half.X + MathF.Abs(w.M22) * half.Y + MathF.Abs(w.M32) * half.Z;
            float ez = MathF.Abs(w.M13) * half.X + MathF.Abs(w.M23) * half.Y + MathF.Abs(w.M33) * half.Z;
            float groundY = center.Y - ey;
            if (probe is not null && probe(center, ShadowProbeDistance, out float hit)) groundY = hit;
            float radius = r.BlobShadowRadius > 0 ? r.BlobShadowRadius : MathF.Max(ex, ez) * 0.8f;
            if (!any)
            {
                Rlgl.DisableDepthMask();
                any = true;
            }
            var m = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(center.X, groundY + ShadowLift, center.Z);
            DrawMesh(_shadowDisc, shadowMaterial, m);
            Stats.Shadows++;
        }
        if (any) Rlgl.EnableDepthMask();
    }

    private Material ShadowMaterial(float strength)
    {
        _shadowMaterial.Color = Color4.White.WithAlpha(Math.Clamp(strength, 0f, 1f));
        return _shadowMaterial;
    }

    private void DrawParticles(IReadOnlyList<ParticleEmitter> emitters, in Frustum frustum, Vector3 cameraUp)
    {
        if (emitters.Count == 0) return;
        Rlgl.DisableDepthMask();
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            var particles = emitter.Particles;
            if (particles.Length == 0) continue;
            var toWorld = emitter.WorldSpace ? Matrix4x4.Identity : emitter.Anchor.LocalToWorld;
            bool square = emitter.Look == ParticleLook.Square;
            var tex = square ? _squareTexture : _dotTexture;
            var source = new Rectangle(0, 0, tex.Width, tex.Height);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var pos = emitter.WorldSpace ? p.Position : Vector3.Transform(p.Position, toWorld);
                if (!frustum.Intersects(pos, p.Size)) continue;
                var size = new Vector2(p.Size, p.Size);
                Raylib.DrawBillboardPro(_camera, tex, source, Mirror(pos), cameraUp, size, size * 0.5f,
                    square ? p.Rotation : 0f, ToColor(p.Color));
                Stats.Particles++;
            }
        }
        // The quads are batched: draw them while depth writes are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void DrawDebugLines(DebugLines lines)
    {
        var span = lines.Lines;
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var l = ref span[i];
            Raylib.DrawLine3D(Mirror(l.From), Mirror(l.To), ToColor(l.Color));
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.UnloadTexture(_dotTexture);
        Raylib.UnloadTexture(_squareTexture);
        Raylib.MemFree(_material.Maps);
        _shader.Dispose();
        _vertexLit?.Dispose();
        _prelit?.Dispose();
        _sky.Dispose();
        _overdraw?.Dispose();
    }
}
