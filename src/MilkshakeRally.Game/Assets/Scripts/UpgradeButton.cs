using System.Numerics;
using MilkshakeRally.Game.Progression;
using MilkshakeRally.Platform.Routines;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game;

/// <summary>
/// A card of the upgrade panel: sells the next upgrade level of one shape for milkshakes, or for a watched
/// rewarded ad while the balance is too small, and flips over to the next least-upgraded shape after a sale.
/// </summary>
public sealed class UpgradeButton : Component
{
    /// <summary>How long the star meter takes to reach a new level.</summary>
    private const float StarFillSeconds = 1f;

    /// <summary>How long a card shows what was just bought (its new level and stars) before it flips.</summary>
    private const float PurchaseShowSeconds = 1.2f;

    /// <summary>Halves of the flip per second: each half (edge-on, then back) lasts 0.5 s.</summary>
    private const float FlipRate = 2f;

    /// <summary>Where the first half of the flip ends: edge-on, turned −90° about the upright axis.</summary>
    private static readonly Quaternion EdgeOn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);

    // Fields in the game's declaration order; scene data unless a default is given.
    public Shape shape;
    public Image icon;
    public TextLabel levelText;
    public TextLabel currencyText;
    public Button upgradeButton;
    public SceneObject rewardedVideoBtn;
    public int currentShapeLevel;
    public Image starImage;
    private float totalSteps;
    private RoutineHandle? co;

    /// <summary>Scene data: what a card shows in place of its face while the panel has not filled it yet.</summary>
    public SceneObject? cardBack;

    // Resting orientation of a running flip, so a flip cut short by hiding the panel leaves the card readable.
    private Quaternion _flipRest;
    private int _flipsRunning;

    // A card sells nothing until the panel has filled it with a shape and read that shape's level.
    private bool _filled;

    // A card that has just sold a level shows it (face up, selling nothing) until it flips to its next shape.
    private bool _showingPurchase;

    /// <summary>True once the panel has filled the card with its shape (since the panel last opened).</summary>
    public bool IsFilled => _filled;

    /// <summary>
    /// Empties the card while the panel waits to fill it: it lies face down (no icon, level, stars or price of a
    /// shape it has not read yet), and neither the buy control nor the ad control can be pressed.
    /// </summary>
    public void MarkUnfilled()
    {
        _filled = false;
        _showingPurchase = false;
        upgradeButton.Pressable = false;
        rewardedVideoBtn.SetActive(false);
        ShowFace(false);
    }

    private void ShowFace(bool up)
    {
        cardBack?.SetActive(!up);
        icon.Object.SetActive(up);
        levelText.Object.SetActive(up);
        starImage.Object.Anchor.Parent?.Object.SetActive(up);
        if (!up) upgradeButton.Object.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        int levels = MaxLevel;
        totalSteps = levels > 0 ? 1f / levels : 0f;
        upgradeButton.Clicked = UpgradeLevel;
    }

    protected override void OnDisabled()
    {
        // Hiding the panel stops the card's routines; a flip stopped half-way would leave the card edge-on.
        if (_flipsRunning == 0) return;
        _flipsRunning = 0;
        Anchor.Rotation = _flipRest;
    }

    /// <summary>Number of upgrade levels a shape can take: the length of the price table.</summary>
    private static int MaxLevel => GameController.instance?.LevelUpgragesCurrency?.Length ?? 0;

    /// <summary>Shows <paramref name="sh"/> on the card with its level, price and controls.</summary>
    public void SetShape(Shape sh)
    {
        if ((uint)sh > (uint)Shape.SurfBoat)
        {
            SetShape(Shape.Human);
            return;
        }
        shape = sh;
        _filled = true;
        _showingPurchase = false;
        ShowFace(true);
        var sprites = GameController.instance?.shapeSprites;
        if (sprites is not null && (int)sh < sprites.Length) icon.Sprite = sprites[(int)sh];
        SetLevelStats();
    }

    /// <summary>Refreshes the card from the store: level, price, which control shows, the star meter.</summary>
    public void SetLevelStats()
    {
        currentShapeLevel = Progress.Of(Engine).ShapeLevel(shape);
        int price = GetLevelCurrency();

        var stateLabel = UiSearch.FindFirstTextLabel(upgradeButton);
        if (price != 0)
        {
            levelText.Text = "Level " + (currentShapeLevel + 1);
            upgradeButton.Pressable = _filled;
            if (stateLabel is not null) stateLabel.Text = "FREE";
        }
        else
        {
            levelText.Text = "Max Level";
            upgradeButton.Pressable = false;
            if (stateLabel is not null) stateLabel.Text = "Max Level";
        }
        currencyText.Text = price.ToString();

        bool cannotAfford = Progress.Of(Engine).Balance < price;
        upgradeButton.Object.SetActive(!cannotAfford && (_filled || _showingPurchase));
        rewardedVideoBtn.SetActive(cannotAfford && _filled);

        float target = totalSteps * currentShapeLevel;
        if (Object.ActiveInHierarchy)
        {
            StopRoutine(co);
            co = StartRoutine(FillStarImage(target, StarFillSeconds));
        }
        else
        {
            starImage.FillAmount = target;
        }
    }

    /// <summary>Price of the next level; 0 when the shape can go no further.</summary>
    public int GetLevelCurrency()
    {
        var prices = GameController.instance?.LevelUpgragesCurrency;
        if (prices is null || (uint)currentShapeLevel >= (uint)prices.Length) return 0;
        return prices[currentShapeLevel];
    }

    /// <summary>Eases the star meter to <paramref name="targetFillAmount"/> over <paramref name="fillDuration"/> seconds.</summary>
    public IEnumerator<Wait> FillStarImage(float targetFillAmount, float fillDuration)
    {
        float start = Time.GameTime;
        float end = start + fillDuration;
        while (Time.GameTime < end)
        {
            float f = starImage.FillAmount;
            starImage.FillAmount = f + (targetFillAmount - f) * Math.Clamp((Time.GameTime - start) / fillDuration, 0f, 1f);
            yield return Wait.OneFrame;
        }
        starImage.FillAmount = targetFillAmount;
    }

    /// <summary>Buys the next level with milkshakes (the buy button shows only while the balance covers it).</summary>
    public void UpgradeLevel()
    {
        if (!CanTakeNextLevel(out int price)) return;
        if (!Progress.Of(Engine).TrySpend(price)) return; // never granted unpaid
        GrantNextLevel();
    }

    /// <summary>
    /// Whether the card can sell a level now: it is filled and its shape, read afresh from the store, is below
    /// the maximum. <paramref name="price"/> is the price of that level.
    /// </summary>
    private bool CanTakeNextLevel(out int price)
    {
        price = 0;
        if (!_filled) return false;
        currentShapeLevel = Progress.Of(Engine).ShapeLevel(shape);
        price = GetLevelCurrency();
        return price > 0;
    }

    /// <summary>Asks the ad layer for a rewarded ad that grants the next level when watched to the end.</summary>
    public void UpgradeByRewardedAd() =>
        AdManager.instance?.ShowRewardedAdWithDelegate(new RewardUserDelegate(UpgradeLevelByVideo));

    /// <summary>The rewarded ad's grant: the next level, free of charge.</summary>
    public void UpgradeLevelByVideo()
    {
        if (CanTakeNextLevel(out _)) GrantNextLevel();
    }

    private void GrantNextLevel()
    {
        Progress.Of(Engine).RaiseShapeLevel(shape);
        var gc = GameController.instance;
        bool shown = Object.ActiveInHierarchy;
        if (shown)
        {
            // The card shows the level just bought for a moment, selling nothing more until it has flipped.
            _filled = false;
            _showingPurchase = true;
        }
        gc?.SetMilkshake();
        gc?.LevelUpgraded();
        // A grant that comes while the panel is hidden (an ad watched to its end after the race began) has
        // no flip to show: the card takes its next shape at once.
        if (shown) StartRoutine(ShowPurchaseThenFlip());
        else if (gc is not null) SetShape(gc.GetNextMinimumLevel(shape));
    }

    private IEnumerator<Wait> ShowPurchaseThenFlip()
    {
        yield return Wait.GameSeconds(PurchaseShowSeconds);
        StartRoutine(RotateOverTime(Anchor.Rotation, EdgeOn));
    }

    /// <summary>
    /// Turns the card edge-on, shows the next least-upgraded shape there, and turns it back; each half lasts
    /// 0.5 s of game time.
    /// </summary>
    public IEnumerator<Wait> RotateOverTime(Quaternion startRotation, Quaternion targetRotation)
    {
        if (_flipsRunning++ == 0) _flipRest = startRotation;
        float elapsed = 0;
        while (elapsed < 1f)
        {
            elapsed += FlipRate * Time.FrameTime;
            Anchor.Rotation = Quaternion.Lerp(startRotation, targetRotation, Math.Clamp(elapsed, 0f, 1f));
            yield return Wait.OneFrame;
        }
        Anchor.Rotation = targetRotation;
        if (GameController.instance is { } gc) SetShape(gc.GetNextMinimumLevel(shape));

        elapsed = 0;
        while (elapsed < 1f)
        {
            elapsed += FlipRate * Time.FrameTime;
            Anchor.Rotation = Quaternion.Lerp(targetRotation, startRotation, Math.Clamp(elapsed, 0f, 1f));
            yield return Wait.OneFrame;
        }
        Anchor.Rotation = startRotation;
        _flipsRunning--;
    }

    /// <summary>Kept for the scene data; does nothing.</summary>
    public void CheckForRV() { }
}
