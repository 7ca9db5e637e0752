using System.Globalization;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Desktop.Demo;

/// <summary>
/// The demo's controls: the slider sets the car's spin speed (shown on a label), the button (or C) shows and
/// hides the confetti with a click sound, and the ring fills round and round.
/// </summary>
internal sealed class DemoPanel : Component
{
    public Slider? Speed;
    public TextLabel? SpeedLabel;
    public Button? ConfettiButton;
    public TextLabel? ConfettiLabel;
    public SceneObject? Confetti;
    public DemoSpinner? Spinner;
    public Image? Ring;
    public AudioSource? Sfx;
    public SoundClip? ClickSound;

    private int _shownSpeed = int.MinValue;

    protected override void OnFirstFrame()
    {
        if (Speed is not null) Speed.ValueChanged = OnSpeedChanged;
        if (ConfettiButton is not null) ConfettiButton.Clicked = ToggleConfetti;
        if (Speed is not null) OnSpeedChanged(Speed.Value);
    }

    protected override void OnFrame()
    {
        if (Ring is not null) Ring.FillAmount = Time.GameTime * 0.4f % 1f;
    }

    private void OnSpeedChanged(float value)
    {
        if (Spinner is not null) Spinner.DegreesPerSecond = value;
        int shown = (int)MathF.Round(value);
        if (shown == _shownSpeed || SpeedLabel is null) return;
        _shownSpeed = shown;
        SpeedLabel.Text = "Spin " + shown.ToString(CultureInfo.InvariantCulture) + "°/s";
    }

    private void ToggleConfetti()
    {
        if (Confetti is null) return;
        bool show = !Confetti.ActiveSelf;
        Confetti.SetActive(show);
        if (ConfettiLabel is not null) ConfettiLabel.Text = show ? "Hide confetti (C)" : "Show confetti (C)";
        Sfx?.PlayOneShot(ClickSound);
    }
}
