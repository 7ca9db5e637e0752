using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Content.Interface;

/// <summary>Fills the splash screen's loading bar over the time the splash stays up.</summary>
public sealed class SplashProgress : Component
{
    public float seconds = 7.25f;

    private Slider? _bar;
    private float _elapsed;

    protected override void OnFirstFrame() => _bar = Object.Get<Slider>();

    protected override void OnFrame()
    {
        _elapsed += Time.FrameTime;
        if (_bar is not null) _bar.Value = Math.Clamp(_elapsed / seconds, 0f, 1f);
    }
}
