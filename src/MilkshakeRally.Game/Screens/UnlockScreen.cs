using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Hud;
using MilkshakeRally.Platform.Routines;

namespace MilkshakeRally.Game.Screens;

/// <summary>
/// The unlock screen's behaviour: a finish adds a part to the coming shape, which fills up to its new progress;
/// a completed shape is claimed, else a rewarded ad may complete it; the continue or claim control shows after
/// a pause, with the rate-us popup after the second level and by chance from the fourth.
/// </summary>
public sealed class UnlockScreen
{
    /// <summary>Pause before the unlock screen's continue or claim control shows.</summary>
    private const float ContinueButtonDelay = 2f;

    /// <summary>How long the coming shape takes to fill up to its new progress.</summary>
    private const float FillSeconds = 1f;

    /// <summary>Chance, in percent, of the rate-us popup after a finish from the third level on.</summary>
    private const int RateUsChancePercent = 10;

    private readonly GameController _gc;
    private readonly NumberTexts _percentTexts = new("", "%", upTo: 100);

    /// <summary>The last part of the coming shape was just added: claim, not continue.</summary>
    private bool _shapeUnlocked;

    public UnlockScreen(GameController gc) => _gc = gc;

    /// <summary>The shape of this finish was completed by a rewarded ad: no interstitial follows.</summary>
    public bool IsShapeClaimed { get; set; }

    /// <summary>Adds a part, shows the screen, and calls for the continue or claim control.</summary>
    public void AddPartAndShow()
    {
        var gc = _gc;
        gc.Unlocks.AddPart();
        gc.continueBtn.SetActive(false);
        gc.claimBtn.SetActive(false);
        Show();
        _shapeUnlocked = gc.Unlocks.Settle();
        // A completed shape needs no offer to complete it.
        gc.getShapeBtn.SetActive(!_shapeUnlocked);
        gc.CallLater(nameof(GameController.ShowContinueButton), ContinueButtonDelay);
    }

    /// <summary>Shows the coming shape filling up, or the level-complete panel when no shape is left to unlock.</summary>
    public void Show()
    {
        var gc = _gc;
        if (gc.Unlocks.Count > gc.shapeSprites.Length - 1)
        {
            gc.ShowLevelCompleteDelay();
            return;
        }
        gc.shapeImage.Sprite = gc.shapeSprites[gc.Unlocks.Count];
        gc.shapeImageBG.Sprite = gc.unlockshapeSprites[gc.Unlocks.Count];
        gc.shapeImage.FillAmount = 0;
        gc.StartRoutine(gc.FillImageOverTime(gc.Unlocks.Fill, FillSeconds));
        // The level-complete panel, once up, stays: a late unlock step (a reward granted after the unlock
        // screen was left) only counts its part.
        if (gc.Flow.Screen != GameScreen.LevelComplete) gc.Flow.GoTo(GameScreen.Unlock);
    }

    /// <summary>Fills the shape image from where it is to <paramref name="targetFillAmount"/> over <paramref name="duration"/>.</summary>
    public IEnumerator<Wait> Fill(float targetFillAmount, float duration)
    {
        var gc = _gc;
        float elapsed = 0;
        float start = gc.shapeImage.FillAmount;
        while (elapsed < duration)
        {
            elapsed += gc.Time.FrameTime;
            float fill = start + (targetFillAmount - start) * Math.Clamp(elapsed / duration, 0f, 1f);
            gc.shapeImage.FillAmount = fill;
            ShowPercentage(fill);
            yield return Wait.OneFrame;
        }
        gc.shapeImage.FillAmount = targetFillAmount;
        ShowPercentage(targetFillAmount);
    }

    private void ShowPercentage(float fill) =>
        _gc.unlockedPercentageText.Text = _percentTexts[(int)MathF.Round(fill * 100f, MidpointRounding.ToEven)];

    /// <summary>The continue control, or claim for a completed shape; the rate-us popup after some levels.</summary>
    public void ShowContinue()
    {
        var gc = _gc;
        if (gc.levelNo == 2) gc.Flow.Push(GameScreen.RateUsPopup);
        else if (gc.levelNo != 1) gc.ShowRateUsWithProbability(RateUsChancePercent);
        if (_shapeUnlocked)
        {
            gc.claimBtn.SetActive(true);
            gc.continueBtn.SetActive(false);
        }
        else gc.continueBtn.SetActive(true);
        _shapeUnlocked = false;
    }

    /// <summary>A rewarded ad completed the coming shape.</summary>
    public void ClaimByReward()
    {
        IsShapeClaimed = true;
        _gc.Unlocks.FillToLastPart();
        _gc.CheckAndShowUnlockScreen();
    }
}
