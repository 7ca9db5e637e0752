namespace MilkshakeRally.Game.Hud;

/// <summary>
/// The frame-rate readout: a smoothed frame duration and its label text, rebuilt only when the shown number
/// changes. <see cref="GameController"/> keeps the smoothed value in its <see cref="GameController.deltaTime"/>.
/// </summary>
public sealed class FrameRateReadout
{
    private const float Smoothing = 0.1f;

    /// <summary>
    /// The smoothed duration creeps up on the frame time from below and, in 32-bit floats, settles a hair short
    /// of it: without this allowance a steady 60 fps would read 61.
    /// </summary>
    private const float FpsRoundingAllowance = 1e-3f;

    /// <summary>Readings up to this have their text made once, before the first frame: an uncapped window changes
    /// its number nearly every frame, and a new string at each number would be garbage in a steady race.</summary>
    private const int CachedTexts = 2000;

    private static readonly NumberTexts Texts;

    // A static constructor of its own, so the texts are made with the first readout rather than at its first reading.
    static FrameRateReadout() => Texts = new NumberTexts("FPS: ", upTo: CachedTexts);

    private int _shownFps = -1;

    /// <summary>The next smoothed duration after a frame of <paramref name="frameSeconds"/>.</summary>
    public static float Smooth(float smoothed, float frameSeconds) => smoothed + (frameSeconds - smoothed) * Smoothing;

    /// <summary>The label text for <paramref name="smoothed"/>, or null when the shown number stays (or there is none yet).</summary>
    public string? TextFor(float smoothed)
    {
        if (smoothed <= 0) return null;
        int fps = (int)MathF.Ceiling(1f / smoothed - FpsRoundingAllowance);
        if (fps == _shownFps) return null;
        _shownFps = fps;
        return Texts[fps];
    }
}
