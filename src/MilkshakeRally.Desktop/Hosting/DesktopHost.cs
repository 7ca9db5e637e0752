using MilkshakeRally.Desktop.Audio;
using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Desktop.Input;
using MilkshakeRally.Desktop.Rendering;
using MilkshakeRally.Game.Options;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.UI;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Hosting;

/// <summary>
/// The window host: opens the window, boots the scenes given by a <see cref="GameSetup"/>, and each frame
/// pumps input, runs the engine with the measured frame time, draws the world and the UI, and plays sound.
/// The window's own keys come from the action table (by default F11 or Alt+Enter toggles borderless fullscreen,
/// F12 saves a screenshot, F3 shows the debug lines), and the options' window side applies at once; Esc is
/// the game's, never a quit. Stops when the game quits or the window is closed.
/// </summary>
public sealed class DesktopHost
{
    public static readonly string WindowTitle = $"Milkshake Rally {BuildInfo.Version}";

    /// <summary>
    /// The window's class (X11 WM_CLASS), the same in every version, as the menu entry's StartupWMClass says, so
    /// docks and task bars match the window to its entry. GLFW names the class after the title the window is
    /// created with: it is created with this, then given its real title.
    /// </summary>
    public const string WindowClass = "milkshake-rally";
    private const int MinWindowWidth = 640;
    private const int MinWindowHeight = 360;

    private readonly LaunchOptions _options;
    private readonly GameSetup _setup;
    private readonly DebugLog _log;
    private readonly StatsOverlay _stats = new();
    private readonly WindowSettingsFile _settingsFile;
    private readonly WindowSettings _savedSettings;
    private readonly WindowSettings _settings;
    private readonly WindowPlacement _window = new();
    private readonly OptionsKeeper _keeper;
    private bool _msaaOn;
    private readonly LogFileOpener? _logFile;
    private readonly StopSignals? _signals;
    private bool _softwareGl;

    public DesktopHost(LaunchOptions options, GameSetup setup, DebugLog? log = null, StopSignals? signals = null)
    {
        _signals = signals;
        _options = EngineFactory.WithSeed(options);
        _setup = setup;
        _log = log ?? EngineFactory.CreateLog(_options, out _logFile);
        _settingsFile = WindowSettingsFile.For(_options);
        _savedSettings = _settingsFile.Read(_log);
        _settings = _savedSettings.For(_options);
        _keeper = new OptionsKeeper(_savedSettings, _options);
    }

    /// <summary>Runs the game in a window; returns the process exit code.</summary>
    public static int Run(LaunchOptions options, GameSetup setup, StopSignals? signals = null) =>
        new DesktopHost(options, setup, signals: signals).Run();

    public int Run()
    {
        // Before any other thread starts: the environment is changed only while nothing else reads it.
        ComposeTable.Skip();
        // What needs no window is made on workers while the window opens.
        var fontAtlas = UiFontAtlas.BuildInBackground();
        var prepared = _setup.Prepare is { } prepare ? Task.Run(prepare) : Task.CompletedTask;
        if (!DisplayProbe.CanOpenWindow(out var noDisplay))
        {
            Console.Error.WriteLine(noDisplay);
            return GameCommandLine.ExitFailure;
        }
        try
        {
            return RunOnDisplay(fontAtlas, prepared);
        }
        finally
        {
            DisplayProbe.Release();
        }
    }

    private int RunOnDisplay(Task<UiFontAtlas> fontAtlas, Task prepared)
    {
        string dataFolder = DataFolder.Resolve(_options.DataDir);
        string screenshots = DataFolder.Screenshots(dataFolder);
        bool haveShotFolder = TryCreate(screenshots);

        // The engine and the first scene need no window either: they are built while it opens.
        var booting = Task.Run(() => Boot(dataFolder, prepared));
        if (!OpenWindow(haveShotFolder ? screenshots : null))
        {
            Abandon(booting);
            Console.Error.WriteLine(
                $"milkshake-rally: could not open an OpenGL 3.3 window on display '{Environment.GetEnvironmentVariable("DISPLAY")}'. " +
                "Install Mesa's OpenGL drivers (Debian: libgl1 libgl1-mesa-dri libglx-mesa0), " +
                "or run under a virtual display: xvfb-run -a milkshake-rally, or with no window: milkshake-rally --headless.");
            return GameCommandLine.ExitFailure;
        }

        try
        {
            return RunWindow(booting, screenshots, fontAtlas);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Makes the engine, loads the first scene and runs the first frame's step, on a worker while the window
    /// opens: nothing here touches the window or the GPU, and the main thread takes the engine over only once
    /// this is done. The sound device comes in later; the music started meanwhile moves over to it.
    /// </summary>
    private BootedEngine Boot(string dataFolder, Task prepared)
    {
        var engine = PlatformSystems.Register(new Engine(EngineFactory.CreateOptions(_options, _log, dataFolder, _logFile)));
        EngineFactory.ConfigureAds(engine, _options);
        _keeper.Options.AttachTo(engine);
        engine.App.PauseOnFocusLoss = _settings.PauseOnFocusLoss;
        EngineFactory.ConfigureAudio(engine, _options);
        int start = _setup.Apply(engine.Catalog);
        prepared.GetAwaiter().GetResult();
        bool loaded = engine.LoadScene(start) is not null;
        var autoplay = loaded && _options.Autoplay ? AutoplaySession.Attach(engine, _options.Levels, _options.Bot) : null;
        // The first step, as the window would give it: no time has passed and nothing is pressed yet.
        if (loaded) engine.RunFrame(0f);
        return new BootedEngine(engine, start, loaded, autoplay);
    }

    /// <summary>With no window to run in, lets go of the data folder the engine being built holds.</summary>
    private static void Abandon(Task<BootedEngine> booting)
    {
        try
        {
            booting.GetAwaiter().GetResult().Engine.Store.Dispose();
        }
        catch (Exception)
        {
            // The game is not starting: why the engine could not be built does not matter any more.
        }
    }

    private int RunWindow(Task<BootedEngine> booting, string screenshots, Task<UiFontAtlas> fontAtlas)
    {
        using var world = new WorldRenderer(vertexLit: _options.VertexLit ?? _softwareGl);
        if (!world.ShaderValid) _log.Warning("The lighting shader did not compile; the world is drawn flat.");
        else if ((_options.VertexLit ?? _softwareGl) && !world.VertexLit) _log.Warning("The fast lighting shader did not compile; surfaces are lit per pixel.");
        using var font = LoadFont(fontAtlas);
        using var ui = new UiRenderer(font);
        // An engine that could not be built (a data folder another game holds) throws here, before the sound device opens.
        var boot = booting.GetAwaiter().GetResult();
        var engine = boot.Engine;
        engine.MakeCurrent();
        _keeper.WindowOpened(_msaaOn);
        try
        {
            return Loop(engine, world, ui, font, new ScreenshotKey(screenshots, _log), boot);
        }
        finally
        {
            engine.Audio.StopAll();
            (engine.Audio.Backend as IDisposable)?.Dispose();
        }
    }

    private UiFont LoadFont(Task<UiFontAtlas> pending)
    {
        using var atlas = pending.GetAwaiter().GetResult();
        var font = UiFont.Load(atlas, _log.Warning);
        _log.Info($"UI font: {font.Description}");
        return font;
    }

    private int Loop(Engine engine, WorldRenderer world, UiRenderer ui, UiFont font, ScreenshotKey shotKey, BootedEngine boot)
    {
        var input = new RaylibInput();
        var adOverlay = new AdOverlayRenderer(font.Font);
        var saveNotice = new SaveNoticeRenderer(font.Font, static () => Game.GameController.instance?.CurrentScreen == Game.Flow.GameScreen.PreRace);

        if (!boot.StartLoaded)
        {
            _log.Error($"The start scene (build index {boot.Start}) is not registered.");
            return GameCommandLine.ExitFailure;
        }
        var autoplay = boot.Autoplay;

        var windowOptions = new WindowOptions((_settings.Width, _settings.Height));
        long frames = 0;
        // Profiling runs uncapped, so the times show what a frame costs rather than the cap.
        var profiler = _options.Profile ? new FrameProfiler(_options.Frames, engine) : null;
        if (profiler is not null) world.CountOverdraw();
        long? limit = _options.Frames;
        int code = GameCommandLine.ExitOk;
        int tracksBuilt = 0;
        while (!Raylib.WindowShouldClose() && !engine.App.QuitRequested)
        {
            if (_signals?.Requested == true)
            {
                _log.Info($"{_signals.SignalName} received: the game ends as if its window were closed.");
                engine.App.Quit();
                break;
            }
            profiler?.BeginFrame();
            windowOptions.Apply(_keeper.Options, engine.Time.TargetFrameRate, uncapped: profiler is not null);
            if (_keeper.WriteDue(engine.Time.RealTime)) _settingsFile.Write(_keeper.Merge(_window.Remember(_savedSettings, _options)), _log);

            // The first frame's step ran while the window opened.
            bool shot = frames > 0 && Step(engine, input, shotKey);
            if (Game.GameController.instance is { } gc && gc.TracksBuilt != tracksBuilt)
            {
                tracksBuilt = gc.TracksBuilt;
                world.NewLevel();
            }
            // Screen units, as the mouse reports them; raylib scales them to pixels on high-DPI screens.
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            world.Draw(engine.Graphics, engine.DebugLines, w, h);
            ui.Draw(engine.Ui, w, h);
            adOverlay.Draw(engine.Ads.Overlay, w, h);
            saveNotice.Draw(engine.Store, engine.Time.RealTime, h);
            if (engine.DebugLines.Enabled) _stats.Draw(world.Stats, ui.ItemsDrawn);
            shotKey.Settle(shot);

            frames++;
            bool last = limit is { } n && frames >= n;
            if (last && _options.Screenshot is { } path)
            {
                if (ScreenCapture.SavePng(path, out var problem)) _log.Info($"Screenshot saved to {path}");
                else
                {
                    _log.Error($"Could not save the screenshot {path}: {problem}");
                    code = GameCommandLine.ExitFailure;
                }
            }
            Raylib.EndDrawing();
            if (profiler is not null)
            {
                profiler.EndFrame(world.Stats.MeshDraws, timed: world.Stats.MeshDraws > 0 && !world.Stats.OverdrawCounted);
                profiler.FirstFrameMs ??= (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
            // The sound device opens once the first frame is on the screen, not before it: a sound server can take tens
            // of milliseconds to answer. Music started before then moves over to it.
            if (frames == 1) engine.Audio.Backend = RaylibAudioBackend.TryCreate(_log);
            if (last) break;
        }

        engine.Shutdown();
        engine.Store.Dispose(); // lets go of the data folder for the next game
        bool settingsInUnwritableFolder = engine.Store.NotSavingReason is not null && engine.Store.Folder is { } folder
            && string.Equals(Path.GetDirectoryName(_settingsFile.FilePath), folder, StringComparison.Ordinal);
        _settingsFile.Write(_keeper.Merge(_window.Remember(_savedSettings, _options)), _log, settingsInUnwritableFolder);
        autoplay?.PrintTable(Console.Out);
        profiler?.Print(Console.Out);
        world.Overdraw?.Print(Console.Out);
        return HeadlessRun.ReportUnsaved(engine.Store, Console.Out, code);
    }

    /// <summary>A frame's step: the frame's presses, the window's own keys (as the action table binds them), then
    /// the engine. True when F12 went down (raylib saves its own picture then).</summary>
    private bool Step(Engine engine, RaylibInput input, ScreenshotKey shotKey)
    {
        input.Poll();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // A simulated ad or the consent dialog over the game takes the frame's presses inside the engine.
        input.Pump(engine.Input, alt);
        var options = _keeper.Options;
        var actions = options.Actions;
        // While the controls page waits for a key, the key is its answer, not a command.
        bool listening = !options.CapturingKey;
        if (listening && (Pressed(input, actions, GameAction.Fullscreen) || (alt && input.WasPressed(KeyboardKey.Enter))))
            options.Fullscreen = !options.Fullscreen;
        if (listening && Pressed(input, actions, GameAction.DebugLines)) engine.DebugLines.Enabled = !engine.DebugLines.Enabled;
        bool shot = input.WasPressed(KeyboardKey.F12);
        bool f12Shoots = actions.KeyboardKey(GameAction.Screenshot) == Key.F12;
        if (shot) shotKey.Pressed(keep: f12Shoots && listening);
        if (listening && !(shot && f12Shoots) && Pressed(input, actions, GameAction.Screenshot)) shotKey.Capture();
        // Minimised counts as away, whatever the window manager says of the focus.
        engine.App.NotifyFocus(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
        // Away for the app (its ads) only when the window is off the screen, not when another one has the focus.
        engine.App.NotifyShown(!Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden());
        _window.Track();
        engine.RunFrame(Raylib.GetFrameTime());
        return shot;
    }

    private static bool Pressed(RaylibInput input, ActionTable actions, GameAction action) =>
        input.WasPressed(actions.KeyboardKey(action)) || input.WasPressed(actions.PadButton(action));

    private bool OpenWindow(string? screenshotFolder)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is on when asked, or by default on a hardware GL: a software rasterizer such as
        // llvmpipe spends most of a frame resolving the samples. The renderer is known only once a window
        // is open, so the default opens without and reopens with multisampling on a hardware GL.
        // The command line wins, then the player's choice; with neither the GL decides.
        bool? asked = _options.Msaa ?? _savedSettings.Msaa;
        if (!InitWindow(screenshotFolder, asked == true)) return false;
        string? renderer = GlRenderer.Current();
        bool software = _softwareGl = GlRenderer.IsSoftware(renderer);
        if (asked is null && !software)
        {
            Raylib.CloseWindow();
            if (!InitWindow(screenshotFolder, msaa: true)) return false;
        }
        _msaaOn = asked ?? !software;
        _log.Info($"GL renderer: {renderer ?? "unknown"}; multisampling {(_msaaOn ? "on" : "off")}; " +
            $"lighting {(_options.VertexLit ?? software ? "fast (per vertex)" : "full (per pixel)")}.");
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        _window.Restore(_settings); // size, place and fullscreen as remembered, or as the command line says
        return true;
    }

    private bool InitWindow(string? screenshotFolder, bool msaa)
    {
        var flags = ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // raylib saves its own F12 picture into the folder current at this moment: make that ours.
        var cwd = Environment.CurrentDirectory;
        try
        {
            if (screenshotFolder is not null) Environment.CurrentDirectory = screenshotFolder;
            Raylib.InitWindow(_settings.Width, _settings.Height, WindowClass);
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
        }
        if (Raylib.IsWindowReady()) Raylib.SetWindowTitle(WindowTitle);
        // With no display or no GL raylib only warns; any GPU call after that would crash.
        return Raylib.IsWindowReady();
    }

    private bool TryCreate(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said as info: nothing is lost until F12 is pressed, and that press says it could not save. In a
            // read-only data folder the progress store's warning is the one the player gets.
            _log.Info($"Cannot create the screenshots folder {folder}: {e.Message}");
            return false;
        }
    }
}
