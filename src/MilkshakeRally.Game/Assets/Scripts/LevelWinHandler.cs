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

    private Animator? _animator;
    private int _shownReward = -1;
    private int _shownDouble = -1;

    protected override void OnEnabled()
    {
        timer = 0;
        currentReward = 0;
        earnedReward = GameController.instance?.GetMyReward() ?? 0;
        _shownReward = -1;
        _shownDouble = -1;
        UpdateRewardText();
        noThanks.SetActive(false);
        isDouble = false;
        _animator ??= Object.Get<Animator>();
        if (_animator is not null) _animator.Speed = 1;
        CallLater("OpenNoThanks", NoThanksDelay);
    }

    protected override void OnFrame()
    {
        timer += Time.FrameTime;
        currentReward = timer < duration ? earnedReward * Math.Clamp(timer / duration, 0f, 1f) : earnedReward;
        UpdateRewardText();
        if (!isDouble)
        {
            int doubled = earnedReward * doubleReward;
            if (doubled != _shownDouble)
            {
                _shownDouble = doubled;
                doubleRewardText.Text = doubled.ToString();
            }
        }
    }

    public void UpdateRewardText()
    {
        int shown = (int)MathF.Round(currentReward, MidpointRounding.ToEven);
        if (shown == _shownReward) return; // rebuild the label only when the number changes
        _shownReward = shown;
        rewardText.Text = "+ " + shown;
    }

    public void OpenNoThanks() => noThanks.SetActive(true);

    public void DoubleReward()
    {
        if (_animator is not null) _animator.Speed = 0;
        AdManager.instance?.ShowRewardedAdWithDelegate(new RewardUserDelegate(RewardGranted));
    }

    public void RewardGranted() => GameController.instance?.DoubleRewardAndContinue(doubleReward * earnedReward);
}
