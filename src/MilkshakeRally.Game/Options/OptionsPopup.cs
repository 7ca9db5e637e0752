using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Progression;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Options;

/// <summary>
/// The options popup and its two pages (controls, reset progress): opening and closing them through the flow,
/// the choices, which change <see cref="GameOptions"/> at once, and "press a key" rebinding. It also applies
/// the game's side of the options whenever they change: the channel volumes, the frame-rate readout and the
/// focus pause (the window host applies the window's side).
/// </summary>
public sealed class OptionsPopup : Component
{
    private static readonly StaticRegistration<OptionsPopup> Registration = new();

    /// <summary>How far one press of a volume's − or + moves it, in percent.</summary>
    public const int VolumeStep = 10;

    /// <summary>A rebinding nobody answers gives up after this many real seconds.</summary>
    public const float CaptureSeconds = 5f;

    public static OptionsPopup? instance => Registration.Value;

    public SceneObject? optionsPanel, controlsPanel, resetPanel;

    /// <summary>The "Options" control of the pre-race screen.</summary>
    public SceneObject? openButton;
    public Slider? musicSlider, effectsSlider;
    public TextLabel? musicText, effectsText, fullscreenText, windowSizeText, pacingText, msaaText, readoutText, focusPauseText;
    public SceneObject? msaaButton, msaaUnavailable;
    public TextLabel[] keyTexts = Array.Empty<TextLabel>(), padTexts = Array.Empty<TextLabel>();
    public TextLabel? controlsMessage, resetText;
    public SceneObject? resetConfirmButton;
    public Button? optionsClose, controlsClose;

    private GameOptions? _options;
    private int _applied = int.MinValue;
    private int _capturing = -1;
    private bool _capturePad;
    private long _captureFrame;
    private double _captureUntil;
    private bool _resetDone;
    private GameScreen _openedOn;

    public GameOptions Options => _options ??= GameOptions.Of(Engine);

    /// <summary>Resets of the progress confirmed since the scene loaded.</summary>
    public int ResetsDone { get; private set; }

    /// <summary>The action waiting for a key, or null.</summary>
    public GameAction? Capturing => _capturing < 0 ? null : (GameAction)_capturing;

    protected override void OnCreated() => Registration.TryRegister(this);

    protected override void OnFirstFrame()
    {
        // With no host's options (headless, tests) the focus pause stays as the launch set it.
        if (!Options.FromHost) Options.PauseOnFocusLoss = App.PauseOnFocusLoss;
        if (musicSlider is not null) musicSlider.ValueChanged = v => Options.MusicVolume = (int)MathF.Round(v);
        if (effectsSlider is not null) effectsSlider.ValueChanged = v => Options.EffectsVolume = (int)MathF.Round(v);
        Apply();
    }

    protected override void OnFrame()
    {
        // The popup belongs to the screen it was opened on: a race that ends under the pause takes it away.
        if (GameController.instance is { } gc && gc.Flow.IsUp(GameScreen.Options) && gc.Flow.Screen != _openedOn) Close();
        if (_capturing >= 0) Capture();
        if (Options.Version != _applied) Apply();
    }

    // ---- opening and closing ----

    private static void Push(GameScreen screen) => GameController.instance?.Flow.Push(screen);

    private static void Pop(GameScreen screen) => GameController.instance?.Flow.Pop(screen);

    public void Open()
    {
        if (GameController.instance is not { } gc) return;
        _openedOn = gc.Flow.Screen;
        gc.Flow.Push(GameScreen.Options);
    }

    public void Close()
    {
        StopCapture();
        Pop(GameScreen.Controls);
        Pop(GameScreen.ResetProgress);
        Pop(GameScreen.Options);
    }

    public void OpenControls()
    {
        if (controlsMessage is not null) controlsMessage.Text = "Click a key to change it, then press the new key.";
        Push(GameScreen.Controls);
    }

    public void CloseControls()
    {
        StopCapture();
        Pop(GameScreen.Controls);
    }

    public void OpenReset()
    {
        _resetDone = false;
        if (resetText is not null) resetText.Text = LossText();
        resetConfirmButton?.SetActive(true);
        Push(GameScreen.ResetProgress);
    }

    public void CloseReset() => Pop(GameScreen.ResetProgress);

    /// <summary>The confirmed reset: the progress starts over at level 1, a copy of the old file kept beside it.</summary>
    public void ConfirmReset()
    {
        // Only from the pre-race screen or a paused race: the progress of a finish being paid out stays whole.
        if (_resetDone || GameController.instance?.Flow.Screen is not (GameScreen.PreRace or GameScreen.Shuffle or GameScreen.Race)) return;
        if (!Progress.Of(Engine).StartOver(out var copy, out var problem))
        {
            Log.Warning($"Progress was not reset: {problem}.");
            if (resetText is not null) resetText.Text = $"Nothing was reset: {problem}.";
            return;
        }
        _resetDone = true;
        ResetsDone++;
        string where = copy is null ? "There was no saved file to keep." : $"The old progress is kept in {copy}";
        Log.Info($"Progress reset. {where}");
        if (resetText is not null) resetText.Text = $"Progress reset to level 1.\n{where}";
        resetConfirmButton?.SetActive(false);
        if (RacePause.instance is { isPaused: true } pause)
        {
            // The race is given up; the page stays up, now over the pre-race screen, to say where the copy is.
            pause.BackToMenu();
            _openedOn = GameScreen.PreRace;
        }
        GameController.instance?.ReloadProgress();
    }

    private string LossText()
    {
        int level = Progress.Of(Engine).LevelNo + 1;
        int shakes = Progress.Of(Engine).Balance;
        return $"Level {level}, {shakes} milkshakes, every upgrade and\nevery unlocked shape will be lost.\nThe game starts over at level 1.";
    }

    // ---- the choices ----

    public void MusicDown() => Options.MusicVolume = Step(Options.MusicVolume, -VolumeStep);
    public void MusicUp() => Options.MusicVolume = Step(Options.MusicVolume, VolumeStep);
    public void EffectsDown() => Options.EffectsVolume = Step(Options.EffectsVolume, -VolumeStep);
    public void EffectsUp() => Options.EffectsVolume = Step(Options.EffectsVolume, VolumeStep);
    public void ToggleFullscreen() => Options.Fullscreen = !Options.Fullscreen;
    public void ToggleMsaa() => Options.Msaa = !Options.Msaa;
    public void ToggleReadout() => Options.ShowFrameRate = !Options.ShowFrameRate;
    public void ToggleFocusPause() => Options.PauseOnFocusLoss = !Options.PauseOnFocusLoss;

    /// <summary>The next window size of the list (after the largest, the smallest).</summary>
    public void NextWindowSize()
    {
        var sizes = GameOptions.WindowSizes;
        int at = -1;
        for (int i = 0; i < sizes.Length; i++)
            if (sizes[i].Width == Options.WindowWidth && sizes[i].Height == Options.WindowHeight) at = i;
        if (at < 0)
            for (at = 0; at < sizes.Length - 1 && sizes[at].Width < Options.WindowWidth; at++) { }
        else at = (at + 1) % sizes.Length;
        Options.SetWindowSize(sizes[at].Width, sizes[at].Height);
    }

    public void NextPacing() => Options.Pacing = (FramePacing)(((int)Options.Pacing + 1) % Enum.GetValues<FramePacing>().Length);

    public void ResetControls()
    {
        StopCapture();
        Options.Actions.ResetToDefaults();
        if (controlsMessage is not null) controlsMessage.Text = "Every action is back on its default keys.";
    }

    private static int Step(int value, int by) => Math.Clamp((value + by) / VolumeStep * VolumeStep, 0, 100);

    // ---- rebinding ----

    /// <summary>Waits for the next key (or, with <paramref name="pad"/>, pad button) to bind to <paramref name="action"/>.</summary>
    public void StartCapture(GameAction action, bool pad)
    {
        if (_capturing == (int)action && _capturePad == pad) return; // the press that started it, or a second one
        if (!pad && ActionTable.KeyboardIsFixed(action))
        {
            Say($"{ActionNames.Of(action)} stays on {KeyNames.Of(Options.Actions.KeyboardKey(action))}.");
            return;
        }
        _capturing = (int)action;
        _capturePad = pad;
        _captureFrame = Engine.FrameCount;
        _captureUntil = Time.RealTime + CaptureSeconds;
        Options.CapturingKey = true;
        // Esc and B must reach the rebinding, not close the page.
        if (controlsClose is not null) controlsClose.Pressable = false;
        if (optionsClose is not null) optionsClose.Pressable = false;
        Say(pad
            ? $"Press a pad button for {ActionNames.Of(action)} (Esc cancels)."
            : $"Press a key for {ActionNames.Of(action)} (Esc cancels).");
        ShowBindings();
    }

    private void Capture()
    {
        if (Engine.FrameCount <= _captureFrame) return; // the press that started it is no answer
        var action = (GameAction)_capturing;
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            if (!Input.IsPressed(key)) continue;
            if (key == Key.Escape)
            {
                StopCapture();
                Say("Not changed.");
                return;
            }
            if (ActionTable.IsPadButton(key) != _capturePad) continue;
            StopCapture();
            Say(Options.Actions.TryBind(action, key, out var refusal)
                ? $"{ActionNames.Of(action)}: {KeyNames.Of(key)}."
                : $"Not changed: {refusal}");
            return;
        }
        if (Time.RealTime >= _captureUntil)
        {
            StopCapture();
            Say("Not changed.");
        }
    }

    private void StopCapture()
    {
        if (_capturing < 0) return;
        _capturing = -1;
        if (_options is not null) _options.CapturingKey = false;
        if (controlsClose is not null) controlsClose.Pressable = true;
        if (optionsClose is not null) optionsClose.Pressable = true;
        ShowBindings();
    }

    private void Say(string text)
    {
        if (controlsMessage is not null) controlsMessage.Text = text;
    }

    // ---- applying ----

    private void Apply()
    {
        var o = Options;
        _applied = o.Version;
        Engine.Audio.SetChannelVolume(AudioChannel.Music, o.MusicVolume / 100f);
        Engine.Audio.SetChannelVolume(AudioChannel.Effects, o.EffectsVolume / 100f);
        App.PauseOnFocusLoss = o.PauseOnFocusLoss;
        if (GameController.instance?.fpsText is { } readout) readout.Object.SetActive(o.ShowFrameRate);

        musicSlider?.SetValueWithoutNotify(o.MusicVolume);
        effectsSlider?.SetValueWithoutNotify(o.EffectsVolume);
        SetText(musicText, $"{o.MusicVolume} %");
        SetText(effectsText, $"{o.EffectsVolume} %");
        SetText(fullscreenText, OnOff(o.Fullscreen));
        SetText(windowSizeText, $"{o.WindowWidth} × {o.WindowHeight}");
        SetText(pacingText, PacingName(o.Pacing));
        SetText(msaaText, OnOff(o.Msaa) + " (next launch)");
        msaaButton?.SetActive(o.MsaaAvailable);
        msaaUnavailable?.SetActive(!o.MsaaAvailable);
        SetText(readoutText, OnOff(o.ShowFrameRate));
        SetText(focusPauseText, OnOff(o.PauseOnFocusLoss));
        ShowBindings();
    }

    private void ShowBindings()
    {
        var table = Options.Actions;
        for (int i = 0; i < keyTexts.Length && i < ActionTable.Actions.Length; i++)
        {
            var action = ActionTable.Actions[i];
            bool waiting = _capturing == i;
            SetText(keyTexts[i], waiting && !_capturePad ? "press a key…" : KeyNames.Of(table.KeyboardKey(action)));
            if (i < padTexts.Length) SetText(padTexts[i], waiting && _capturePad ? "press a button…" : KeyNames.Of(table.PadButton(action)));
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null && label.Text != text) label.Text = text;
    }

    public static string OnOff(bool on) => on ? "On" : "Off";

    public static string PacingName(FramePacing pacing) => pacing switch
    {
        FramePacing.VSync => "V-sync",
        FramePacing.Cap30 => "30 fps",
        FramePacing.Cap60 => "60 fps",
        FramePacing.Cap120 => "120 fps",
        _ => "Unlimited",
    };
}
