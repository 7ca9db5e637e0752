using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Platform.Hosting;

/// <summary>
/// Runs the game's scenes with no window, no GPU and no sound card: a fixed frame step, injected clicks,
/// keys and gamepad buttons (into the same input state the window fills), and every log line captured. Tests, benchmarks and the headless command line drive it.
/// An error line (a failing hook logs one) fails the run when the host is disposed, unless
/// <see cref="ExpectErrors"/> says the run expects them.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameStep = 1f / 60f;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        CapturedLog = new CapturedLog();
        var log = options.Log ?? new DebugLog();
        log.AddSink(CapturedLog);
        FrameStep = options.FrameStep;
        ExpectErrors = options.ExpectErrors;
        // The host creates the engine's systems: physics, UI, audio, ads and the main-thread queue.
        Engine = PlatformSystems.Register(new Engine(new EngineOptions
        {
            Log = log,
            Store = options.Store ?? KeyValueStore.InMemory(log),
            // A headless run never opens a browser, and counts as online unless a test says otherwise,
            // so what it plays does not depend on the machine's network.
            App = options.App ?? new AppServices(log) { ProcessStarter = _ => true, InternetOverride = true },
            Catalog = options.Catalog,
            Seed = options.Seed ?? 1,
        }));
    }

    public Engine Engine { get; }

    /// <summary>Every line logged since the host started.</summary>
    public CapturedLog CapturedLog { get; }

    /// <summary>Whether error lines are expected; see <see cref="HeadlessHostOptions.ExpectErrors"/>. A test may say so once it knows.</summary>
    public bool ExpectErrors { get; set; }

    /// <summary>Real (and, at time scale 1, game) seconds per frame.</summary>
    public float FrameStep { get; set; }

    public long Frames => Engine.FrameCount;

    public void RegisterScene(int buildIndex, string name, Action<Scene.Scene> build) =>
        Engine.Catalog.Register(buildIndex, name, build);

    /// <summary>Loads a registered scene at once.</summary>
    public Scene.Scene Load(int buildIndex) =>
        Engine.LoadScene(buildIndex) ?? throw new InvalidOperationException($"No scene with build index {buildIndex}.");

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameStep"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(FrameStep);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time (rounded up to whole frames).</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameStep - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame).</summary>
    /// <returns>True when the condition was met within <paramref name="maxFrames"/> frames.</returns>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.RunFrame(FrameStep);
        }
        return condition();
    }

    /// <summary>
    /// Clicks the button on the live object named <paramref name="objectName"/> as a player would: the pointer
    /// moves to the middle of the button and goes down and up there, through the same routing as the window's
    /// pointer (two frames run). Whatever lies over the button takes the click instead.
    /// </summary>
    /// <returns>True when this button took the click (it was shown, uncovered and pressable).</returns>
    public bool Click(string objectName)
    {
        var obj = Engine.FindObject(objectName)
                  ?? throw new InvalidOperationException($"No live object is named '{objectName}'.");
        var button = obj.Get<Button>() ?? throw new InvalidOperationException($"'{objectName}' has no button.");
        Engine.MakeCurrent();
        if (!button.IsRunning || !Engine.Ui.TryGetScreenRect(obj, out var rect)) return false;
        long before = button.RoutedClicks;
        var input = Engine.Input;
        input.MovePointer(rect.Center);
        input.PointerDown();
        input.PointerUp();
        Step(2); // down on the first frame, up (the click) on the second
        return button.RoutedClicks > before;
    }

    /// <summary>Presses and releases a key or gamepad button: it reads as pressed during the next frame.</summary>
    public void PressKey(Key key) => Engine.Input.Tap(key);

    /// <summary>Puts a key or gamepad button down from the next frame until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => Engine.Input.KeyDown(key);

    public void ReleaseKey(Key key) => Engine.Input.KeyUp(key);

    /// <summary>Taps a key and runs two frames: the press and its release.</summary>
    public void Press(Key key)
    {
        PressKey(key);
        Step(2);
    }

    public SceneObject? Find(string objectName) => Engine.FindObject(objectName);

    /// <exception cref="UnexpectedErrorLinesException">An error line was logged and the run did not expect one.</exception>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Engine.Shutdown();
        Engine.Store.Dispose();
        if (ExpectErrors) return;
        var errors = CapturedLog.Texts(LogLevel.Error).ToArray();
        if (errors.Length > 0) throw new UnexpectedErrorLinesException(errors);
    }

    private bool _disposed;
}
