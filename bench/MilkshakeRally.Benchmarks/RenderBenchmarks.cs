using System.Numerics;
using BenchmarkDotNet.Attributes;
using MilkshakeRally.Desktop.Rendering;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;
using Raylib_cs;
using Material = MilkshakeRally.Platform.Graphics.Material;
using Mesh = MilkshakeRally.Platform.Graphics.Mesh;

namespace MilkshakeRally.Benchmarks;

/// <summary>
/// One frame of N lit meshes (five kinds, four materials, all in view): through our renderer (scene list,
/// cached world matrices, culling, per-material uniforms, sky, fog) against the same GPU meshes with the same
/// shader drawn by bare raylib calls from precomputed matrices. Goal: ours at most 1.2× the bare frame.
/// "our renderer" draws every mesh on its own, as a scene of moving parts would be drawn; "merged" lets the
/// renderer merge the still meshes per material, as it does with the track.
/// Needs a display: run under xvfb-run.
/// </summary>
[Config(typeof(RenderBenchmarkConfig))]
public class RenderBenchmarks
{
    private const int Width = 1280;
    private const int Height = 720;

    private Engine _engine = null!;
    private WorldRenderer _renderer = null!;
    private WorldRenderer _merging = null!;
    private BareMeshDrawer _bare = null!;
    private Raylib_cs.Mesh[] _bareMeshes = Array.Empty<Raylib_cs.Mesh>();
    private Matrix4x4[] _bareMatrices = Array.Empty<Matrix4x4>();
    private Color[] _bareColors = Array.Empty<Color>();
    private Camera3D _bareCamera;

    [Params(200, 2000)]
    public int N;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "render benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run under xvfb-run.");
        Raylib.SetTargetFPS(0);

        var meshes = new[]
        {
            MeshBuilder.Box(1, 1, 1), MeshBuilder.Sphere(0.6f, 8, 12), MeshBuilder.Cylinder(0.5f, 1, 12),
            MeshBuilder.Cone(0.6f, 1.2f, 12), MeshBuilder.Wedge(1, 1, 1),
        };
        var materials = new[]
        {
            new Material(Color4.FromBytes(240, 90, 80)), new Material(Color4.FromBytes(90, 160, 240)) { Glossy = true },
            new Material(Color4.FromBytes(250, 210, 70)), new Material(Color4.FromBytes(120, 200, 110)),
        };
        int side = (int)MathF.Ceiling(MathF.Sqrt(N));
        var positions = new Vector3[N];
        for (int i = 0; i < N; i++) positions[i] = new Vector3((i % side - side / 2f) * 1.6f, 0, (i / side) * 1.6f);

        _engine = PlatformSystems.Register(new Engine(new EngineOptions { Seed = 1 }));
        _engine.Catalog.Register(0, "Bench", scene =>
        {
            for (int i = 0; i < N; i++)
            {
                var o = scene.CreateObject("Mesh");
                o.Anchor.LocalPosition = positions[i];
                o.Anchor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f);
                var r = o.Add<MeshRenderer>();
                r.Mesh = meshes[i % meshes.Length];
                r.Material = materials[i % materials.Length];
            }
            var cam = scene.CreateObject("Camera");
            // Far enough back and high enough that the whole grid is in view.
            float depth = side * 1.6f;
            cam.Anchor.LocalPosition = new Vector3(0, depth * 0.9f, -depth * 0.35f);
            cam.Anchor.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0.95f, 0);
            cam.Add<CameraView>().Far = depth * 4f;
        });
        _engine.LoadScene(0);
        _renderer = new WorldRenderer { MergeStill = false };
        _merging = new WorldRenderer();

        // Draw once so every mesh is uploaded; the bare loop then uses the very same GPU meshes.
        FrameOurs();
        if (_renderer.Stats.MeshDraws != N) throw new InvalidOperationException($"Only {_renderer.Stats.MeshDraws} of {N} meshes are in view.");
        _bareCamera = _renderer.Camera;
        _bare = new BareMeshDrawer();
        _bareMeshes = new Raylib_cs.Mesh[N];
        _bareMatrices = new Matrix4x4[N];
        _bareColors = new Color[N];
        var renderers = _engine.Graphics.Renderers;
        for (int i = 0; i < N; i++)
        {
            var r = renderers[i];
            _bareMeshes[i] = _renderer.UploadedMesh(r.Mesh!);
            _bareMatrices[i] = RaylibConvert.ToModelMatrix(r.WorldMatrix);
            _bareColors[i] = RaylibConvert.ToColor(r.Material!.Color);
        }
        var env = _engine.Graphics.Environment;
        _bare.Shader.SetFrame(RaylibConvert.Mirror(env.LightDirection), env.LightColor, env.AmbientColor,
            _bareCamera.Position, env.SkyHorizonColor, env.FogStart, env.FogEnd);
        _bare.Shader.SetSurface(Vector3.Zero, false, false);
    }

    [Benchmark(Baseline = true, Description = "bare raylib DrawMesh loop")]
    public void BareRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.BeginMode3D(_bareCamera);
        for (int i = 0; i < _bareMeshes.Length; i++) _bare.Draw(_bareMeshes[i], _bareColors[i], _bareMatrices[i]);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "our renderer")]
    public void OurRenderer() => FrameOurs();

    [Benchmark(Description = "our renderer, still meshes merged")]
    public void OurRendererMerged()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        _merging.Draw(_engine.Graphics, null, Width, Height);
        Raylib.EndDrawing();
    }

    private void FrameOurs()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        _renderer.Draw(_engine.Graphics, null, Width, Height);
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _merging.Dispose();
        _bare.Dispose();
        Raylib.CloseWindow();
    }
}
