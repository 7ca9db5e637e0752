using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// Usage: BareRaylib [--frames N] [--cubes N] [--msaa on|off] [--fps N]
// Opens a 1280x720 window with the game's flags, draws N lit-less cubes (one DrawMesh each) under a 3D camera,
// uncapped unless --fps caps it, and prints the time from process start to the first drawn frame, the frame-time
// percentiles and the CPU time (all threads) per frame.
int frames = 600, cubes = 140, fps = 0;
bool msaa = false;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--cubes": cubes = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--msaa": msaa = args[i + 1] == "on"; break;
        case "--fps": fps = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var flags = ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
if (msaa) flags |= ConfigFlags.Msaa4xHint;
Raylib.SetConfigFlags(flags);
Raylib.InitWindow(1280, 720, "Bare raylib");
Raylib.SetTargetFPS(fps);
var mesh = Raylib.GenMeshCube(1, 1, 1);
var material = Raylib.LoadMaterialDefault();
var camera = new Camera3D(new Vector3(0, 6, -8), new Vector3(0, 0, 20), Vector3.UnitY, 60, CameraProjection.Perspective);
var transforms = new Matrix4x4[cubes];
for (int i = 0; i < cubes; i++)
    transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(2f, 0.5f, 4f) * Matrix4x4.CreateTranslation((i % 5 - 2) * 2.5f, 0, i / 5 * 4f));

var ticks = new long[frames];
double firstFrameMs = 0;
var cpu = TimeSpan.Zero;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    var cpu0 = Environment.CpuUsage.TotalTime;
    long t0 = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.BeginMode3D(camera);
    for (int i = 0; i < cubes; i++) Raylib.DrawMesh(mesh, material, transforms[i]);
    Raylib.EndMode3D();
    Raylib.EndDrawing();
    ticks[f] = Stopwatch.GetTimestamp() - t0;
    cpu += Environment.CpuUsage.TotalTime - cpu0;
    if (f == 0) firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}
Raylib.CloseWindow();

Array.Sort(ticks);
double Ms(double q) => ticks[Math.Min(frames - 1, (int)Math.Ceiling(q * frames) - 1)] * 1000.0 / Stopwatch.Frequency;
var c = CultureInfo.InvariantCulture;
Console.WriteLine(string.Format(c, "bare: first frame drawn {0:F0} ms after process start", firstFrameMs));
Console.WriteLine(string.Format(c, "bare: {0} frames, {1} cubes, msaa {2}, frame time p50 {3:F3} ms, p95 {4:F3} ms, p99 {5:F3} ms",
    frames, cubes, msaa ? "on" : "off", Ms(0.5), Ms(0.95), Ms(0.99)));
// Every thread of the process, as the game's --profile counts it: a software GL fills pixels on threads of its own.
Console.WriteLine(string.Format(c, "bare: CPU per frame {0:F2} ms (all threads)", cpu.TotalMilliseconds / frames));
