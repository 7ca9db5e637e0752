using System.Globalization;
using MilkshakeRally.Game.Hud;
using MilkshakeRally.Platform.Animation;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game;

/// <summary>The level-complete panel: counts the reward up and offers to double it for a rewarded ad.</summary>
public sealed class LevelWinHandler : Component
{
    /// <summary>Time before the decline control appears.</summary>
    private const float NoThanksDelay = 2f;

    public TextLabel rewardText;
    public float duration = 5;
    public float currentReward = 0;
    public int earnedReward = 0;
    public float timer = 0;
    public int doubleReward;
    public TextLabel doubleRewardText;
    public bool isDouble = false;
    public SceneObject noThanks;

    /// <summary>The panel's choices (the doubling offer and "No thanks"): pressable from each opening until one pays.</summary>
    public Button[] choices = Array.Empty<Button>();

    private bool _choiceOpen;

    private Animator? _animator;
    private int _shownReward = -1;
    private int _shownDouble = -1;
    private readonly NumberTexts _rewardTexts = new("+ ");

    protected override void OnEnabled()
    {
        timer = 0;
        currentReward = 0;
        earnedReward = GameController.instance?.GetMyReward() ?? 0;
        // The count-up's texts are made as the panel opens, not while it counts.
        _rewardTexts.Reserve(earnedReward);
        _shownReward = -1;
        _shownDouble = -1;
        UpdateRewardText();
        UpdateDoubleText();
        noThanks.SetActive(false);
        isDouble = false;
        _animator ??= Object.Get<Animator>();
        if (_animator is not null) _animator.Speed = 1;
        _choiceOpen = true;
        foreach (var b in choices) b.Pressable = true;
        CancelCall(nameof(OpenNoThanks));
        CallLater(nameof(OpenNoThanks), NoThanksDelay);
    }

    /// <summary>True from the panel's opening until a choice has paid the reward.</summary>
    public bool IsChoiceOpen => _choiceOpen;

    private void CloseChoice()
    {
        _choiceOpen = false;
        foreach (var b in choices) b.Pressable = false;
    }

    /// <summary>"No thanks": the plain reward, once.</summary>
    public void NoThanks()
    {
        if (!_choiceOpen) return;
        CloseChoice();
        GameController.instance?.ContinueWithNoDouble();
    }

    protected override void OnFrame()
    {
        timer += Time.FrameTime;
        currentReward = timer < duration ? earnedReward * Math.Clamp(timer / duration, 0f, 1f) : earnedReward;
        UpdateRewardText();
        UpdateDoubleText();
    }

    private void UpdateDoubleText()
    {
        if (isDouble) return;
        int doubled = earnedReward * doubleReward;
        if (doubled == _shownDouble) return;
        _shownDouble = doubled;
        doubleRewardText.Text = doubled.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateRewardText()
    {
        int shown = (int)MathF.Round(currentReward, MidpointRounding.ToEven);
        if (shown == _shownReward) return; // rebuild the label only when the number changes
        _shownReward = shown;
        rewardText.Text = _rewardTexts[shown];
    }

    public void OpenNoThanks() => noThanks.SetActive(true);

    public void DoubleReward()
    {
        // Asking for the ad closes nothing: an ad that is not watched to the end leaves "No thanks" usable.
        if (!_choiceOpen) return;
        if (_animator is not null) _animator.Speed = 0;
        AdManager.instance?.ShowRewardedAdWithDelegate(new RewardUserDelegate(RewardGranted));
    }

    /// <summary>The watched ad's grant: the doubled reward in place of the plain one, and the choice closes.</summary>
    public void RewardGranted()
    {
        if (!_choiceOpen) return;
        CloseChoice();
        GameController.instance?.DoubleRewardAndContinue(doubleReward * earnedReward);
    }
}
