using System.Numerics;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Routines;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game;

/// <summary>
/// The controller of the game scene: saved progress, building each level's track, freezing the racers
/// on their start points, the tap and the shuffle of the shape bar, and the shape bar's presses.
/// </summary>
public sealed class GameController : Component
{
    private static readonly StaticRegistration<GameController> Registration = new();

    /// <summary>Time the shape bar shuffles its icons before the race.</summary>
    private const float ShuffleSeconds = 2.5f;

    /// <summary>Time between two icon changes of the shuffle.</summary>
    private const float ShuffleStepSeconds = 0.1f;

    /// <summary>Delay of the small banner after the tap.</summary>
    private const float BannerDelaySeconds = 0.5f;

    /// <summary>From this many completed levels on the upgrade panel and the banner appear.</summary>
    private const int UpgradesFromLevelNo = 2;

    private const float PlayerRaceVolume = 1f;
    private const float RivalRaceVolume = 0.6f;

    // Fields in the game's declaration order; scene data unless a default is given.
    public Shape[] shapes;
    public Sprite[] shapeSprites;
    public Sprite[] unlockshapeSprites;
    public ShapeShiftingPlayer player;
    public ShapeShiftingAI[] AIs;
    public Slider playerDistanceSlider;
    public Slider yellowDistanceSlider;
    public Slider greenDistanceSlider;
    public Slider redDistanceSlider;
    public int levelNo;
    public TextLabel levelText;
    public SwitchShapeButton[] SwitchShapesButtons;
    public SceneObject switchButtonParent;
    public SceneObject TapToStartButton;
    public SceneObject Upgrades;
    public UpgradeButton[] upgradeButtons;
    public SceneObject GamePlayPanel;
    public SceneObject backButton;

    /// <summary>
    /// The pre-race screen's own Quit control: <see cref="backButton"/> goes at the first tap and never comes
    /// back, so this one stands in for it on every later pre-race screen.
    /// </summary>
    public SceneObject? quitButton;
    public CameraFollow cam;
    public TextLabel shakeCountText;
    public SceneObject plusOneMilkshake;
    public Image Sounds;
    public Sprite soundsOn;
    public Sprite soundsOff;
    public Image Music;
    public SceneObject LevelWinPanel;
    public Sprite[] positionLabels;
    public Image positionlabel;
    public int[] rewards;
    public TextLabel currencyText;
    public Button doubleRewardBtn;
    public SceneObject loadingScreen;
    public float loadingTime;
    public bool isRaceStarted = false;
    public SceneObject UnlockScreen;
    public Image shapeImage;
    public Image shapeImageBG;
    public TextLabel unlockedPercentageText;
    public SceneObject getShapeBtn;
    public SceneObject continueBtn;
    public SceneObject claimBtn;
    private int unlockedShapesCount;
    private int unlockedParts;
    private int TotalUnlockParts;
    public int[] LevelUpgragesCurrency;
    public SceneObject finishPointPrefab;
    public AnchorPoint levelStartPoint;
    private AnchorPoint finishPoint;
    public float totalDistance;
    public AnchorPoint playerStartPoint;
    public AnchorPoint yellowStartPoint;
    public AnchorPoint greenStartPoint;
    public AnchorPoint redStartPoint;
    public int levelLength = 30;
    public ShapeData[] shapesDatas;
    public List<int> selectedShapes = new();
    private List<SceneObject> levelObjs = new();
    public int position = 0;
    public int myPosition = 0;
    public TextLabel? fpsText;
    public float deltaTime = 0;
    public int targetFPS;
    public SceneObject rateUsPopup;
    private bool hasRateUsShown;
    public SceneObject internetPopup;
    private float checkInterval = 5;
    private float lastCheckTime;
    public TextLabel versionText;
    private Dictionary<Shape, int> shapeLevels;
    private bool isShapeClaimed = false;
    private bool shapeUnlocked = false;

    /// <summary>The controller that registered first, while it is alive.</summary>
    public static GameController? instance => Registration.Value;

    /// <summary>The finish line of the current track (set by <see cref="GenerateLevel"/>).</summary>
    public AnchorPoint FinishPoint => finishPoint;

    /// <summary>Number of unlocked shapes, as loaded at start-up.</summary>
    public int UnlockedShapesCount => unlockedShapesCount;

    /// <summary>The topmost screen now (see <see cref="Content.Interface.ScreenTable"/>).</summary>
    public Content.Interface.GameScreen CurrentScreen => Content.Interface.ScreenTable.Current(this);

    /// <summary>Everything placed for the current track.</summary>
    public IReadOnlyList<SceneObject> LevelObjects => levelObjs;

    protected override void OnCreated() => Registration.TryRegister(this);

    protected override void OnFirstFrame()
    {
        Time.TargetFrameRate = targetFPS;
        if (versionText is not null) versionText.Text = App.VersionText;
        ProgressKeys.WriteFirstRunDefaults(Store);

        levelNo = Store.ReadInt(ProgressKeys.LevelNo, 0);
        unlockedShapesCount = Store.ReadInt(ProgressKeys.UnlockedShapesCount, 0);
        unlockedParts = Store.ReadInt(ProgressKeys.UnlockedParts, 0);
        TotalUnlockParts = Store.ReadInt(ProgressKeys.TotalUnlockParts, 0);
        hasRateUsShown = Store.ReadInt(ProgressKeys.RateUsShown, 0) == 1;
        Log.Info($"unlocked parts : {unlockedParts}  , Total Parts : {TotalUnlockParts}");

        SetSounds();
        StartNewLevel();
        HideInternetPopup();
        lastCheckTime = Time.GameTime;
    }

    // ---- level set-up ----

    public void StartNewLevel()
    {
        GenerateLevel();
        CalculateTotalDistance();

        player.source.Volume = 0;
        player.Enabled = false;
        foreach (var ai in AIs)
        {
            ai.Enabled = false;
            ai.source.Volume = 0;
        }
        SetMilkshake();
        SetPlayerStartingPoint();
    }

    public void SetPlayerStartingPoint()
    {
        if (levelNo >= UpgradesFromLevelNo)
        {
            Upgrades.SetActive(true);
            ShowUpgrades();
        }

        // Back to Human first, so a transition still under way cannot turn a racer into a vehicle on the
        // start line, and vehicle physics are off before the racers are put there.
        player.SendBackToHuman();
        foreach (var ai in AIs) ai.SendBackToHuman();

        player.Anchor.Position = playerStartPoint.Position;
        AIs[0].Anchor.Position = yellowStartPoint.Position;
        AIs[1].Anchor.Position = greenStartPoint.Position;
        AIs[2].Anchor.Position = redStartPoint.Position;

        foreach (var button in SwitchShapesButtons) button.ResetSelected();

        levelText.Text = "Level " + (levelNo + 1);
        playerDistanceSlider.Value = 0;
        yellowDistanceSlider.Value = 0;
        greenDistanceSlider.Value = 0;
        redDistanceSlider.Value = 0;
        position = 0;
        myPosition = 0;
    }

    public void SetMilkshake() => shakeCountText.Text = Store.ReadInt(ProgressKeys.Milkshake, 0).ToString();

    #region Shape upgrades

    /// <summary>Pause between showing the upgrade panel and filling its first card.</summary>
    private const float FirstCardDelaySeconds = 1f;

    /// <summary>Pause between filling one card and the next.</summary>
    private const float NextCardDelaySeconds = 0.5f;

    /// <summary>Cards on the upgrade panel that <see cref="ShowUpgrades"/> fills.</summary>
    private const int UpgradeCardsShown = 3;

    /// <summary>The order in which shapes enter <see cref="shapeLevels"/>; equal levels keep it (Car comes first).</summary>
    private static readonly Shape[] UpgradeOrder =
    {
        Shape.Car, Shape.Human, Shape.Helicopter, Shape.Glider, Shape.Boat, Shape.MonsterTruck,
        Shape.Cycle, Shape.Driller, Shape.Scooty, Shape.SnowBike, Shape.Train, Shape.SurfBoat,
    };

    /// <summary>Reads every shape's level and fills the cards with the three least-upgraded shapes, one by one.</summary>
    public void ShowUpgrades()
    {
        shapeLevels = ReadShapeLevels();
        foreach (var card in upgradeButtons) card.MarkUnfilled();

        // OrderBy is stable: shapes of equal level keep the order above.
        var lowestLevels = UpgradeOrder
            .Select(s => new KeyValuePair<Shape, int>(s, shapeLevels[s]))
            .OrderBy(e => e.Value)
            .Take(UpgradeCardsShown)
            .ToList();
        StartRoutine(ShowUpgradeValues(lowestLevels));
    }

    /// <summary>Fills card i with entry i of <paramref name="lowestLevels"/>: the first after 1 s, then one every 0.5 s.</summary>
    public IEnumerator<Wait> ShowUpgradeValues(List<KeyValuePair<Shape, int>> lowestLevels)
    {
        yield return Wait.GameSeconds(FirstCardDelaySeconds);
        for (int i = 0; i < lowestLevels.Count; i++)
        {
            upgradeButtons[i].SetShape(lowestLevels[i].Key);
            yield return Wait.GameSeconds(NextCardDelaySeconds);
        }
    }

    /// <summary>
    /// The shape a card takes after <paramref name="updateShape"/> was upgraded: the least-upgraded shape that no
    /// card shows (the first in <see cref="UpgradeOrder"/> among equals), or Car when every shape is on a card.
    /// </summary>
    public Shape GetNextMinimumLevel(Shape updateShape)
    {
        shapeLevels ??= ReadShapeLevels();
        shapeLevels[updateShape] = Store.ReadInt(ProgressKeys.ShapeLevel(updateShape), 0);

        bool found = false;
        var best = Shape.Car;
        int bestLevel = 0;
        foreach (var s in UpgradeOrder)
        {
            if (IsOnUpgradeCard(s)) continue;
            int level = shapeLevels[s];
            if (found && level >= bestLevel) continue;
            found = true;
            best = s;
            bestLevel = level;
        }
        return best;
    }

    private Dictionary<Shape, int> ReadShapeLevels()
    {
        var levels = new Dictionary<Shape, int>(UpgradeOrder.Length);
        foreach (var s in UpgradeOrder) levels[s] = Store.ReadInt(ProgressKeys.ShapeLevel(s), 0);
        return levels;
    }

    private bool IsOnUpgradeCard(Shape s)
    {
        foreach (var card in upgradeButtons)
            if (card.shape == s) return true;
        return false;
    }

    /// <summary>Rivals read the same upgrade levels as the player; they have no progression of their own.</summary>
    public void UpgradeAIToNextLevel() { }

    /// <summary>Refreshes every card after a purchase: balance, prices, which control shows, stars.</summary>
    public void LevelUpgraded()
    {
        foreach (var card in upgradeButtons) card.SetLevelStats();
    }

    #endregion

    // ---- the tap, the shuffle, the race ----

    public void TapToStart()
    {
        isRaceStarted = true;
        player.UpdateAdditionalSpeeds();
        foreach (var ai in AIs) ai.UpdateAdditionalSpeeds();

        TapToStartButton.SetActive(false);
        switchButtonParent.SetActive(true);
        GamePlayPanel.SetActive(true);
        Upgrades.SetActive(false);
        backButton.SetActive(false);
        quitButton?.SetActive(false);

        _shuffle = StartRoutine(ShowSwitchButtons());
        if (levelNo >= UpgradesFromLevelNo) _banner = StartRoutine(ShowBannerAdWithDelay());
    }

    private RoutineHandle? _shuffle, _banner;

    public IEnumerator<Wait> ShowSwitchButtons()
    {
        float totalTime = ShuffleSeconds;
        float startTime = Time.GameTime;
        SoundManager.Instance?.PlayRaceStartSound();
        foreach (var button in SwitchShapesButtons) button.SetPressable(false);

        while (Time.GameTime - startTime < totalTime)
        {
            // Any unlocked shape may show on any button, repeats allowed.
            foreach (var button in SwitchShapesButtons)
                button.icon.Sprite = shapeSprites[Random.Range(0, unlockedShapesCount)];
            yield return Wait.GameSeconds(ShuffleStepSeconds);
        }

        for (int i = 0; i < selectedShapes.Count; i++)
        {
            int s = selectedShapes[i];
            SwitchShapesButtons[i].SelectShape((Shape)s, shapeSprites[s]);
            SwitchShapesButtons[i].SetPressable(true);
        }
        StartRace();
    }

    public void StartRace()
    {
        player.Enabled = true;
        player.source.Volume = PlayerRaceVolume;
        foreach (var ai in AIs)
        {
            ai.Enabled = true;
            ai.SetLastDecisionTime();
            ai.source.Volume = RivalRaceVolume;
        }
    }

    public IEnumerator<Wait> ShowBannerAdWithDelay()
    {
        yield return Wait.GameSeconds(BannerDelaySeconds);
        AdManager.instance?.ShowSmallBanner();
    }

    /// <summary>The shape bar's press: click sound, clear the markers, transform the player.</summary>
    public void SwitchShape(int shape)
    {
        SoundManager.Instance?.PlayButtonClick1();
        foreach (var button in SwitchShapesButtons) button.ResetSelected();
        player.SwitchShape(shape);
    }

    // ---- track ----

    public void GenerateLevel()
    {
        foreach (var o in levelObjs) Destroy(o);
        levelObjs.Clear();

        SwitchShapesButtons[2].Object.SetActive(unlockedShapesCount > 2);

        selectedShapes.Clear();
        selectedShapes = GetRandomUniqueShapes(unlockedShapesCount > 2 ? 3 : 2);

        levelLength = SegmentCount(levelNo);

        var start = levelStartPoint.Position;
        float z = start.Z;
        float y = start.Y;

        if (!AnyOfferedShapeHasTemplates())
        {
            // Without a single usable template the draw below could never place a segment.
            Log.Error("None of the offered shapes has segment templates; the track is only a finish line.");
        }
        else
        {
            int placed = 0;
            while (placed < levelLength)
            {
                int s = selectedShapes[Random.Range(0, selectedShapes.Count)];
                if (!HasTemplates(s))
                {
                    Log.Warning("Selected shape index is out of bounds.");
                    continue;
                }
                var prefabs = shapesDatas[s].surfacePrefabs;
                var t = prefabs[Random.Range(0, prefabs.Length)];
                var clone = Clone(t.prefab, new Vector3(levelStartPoint.Position.X, y, z));
                levelObjs.Add(clone);
                z += t.Zlength;
                y += t.Ylength;
                placed++;
            }
        }

        var finish = Clone(finishPointPrefab, new Vector3(levelStartPoint.Position.X, y, z));
        finishPoint = finish.Anchor;
        levelObjs.Add(finish);
    }

    /// <summary>Segments per track by levels completed: 4, 4, 5, 7, 7, then 9 up to 9, then 12.</summary>
    public static int SegmentCount(int levelNo) => levelNo switch
    {
        <= 1 => 4,
        2 => 5,
        <= 4 => 7,
        <= 9 => 9,
        _ => 12,
    };

    public List<int> GetRandomUniqueShapes(int count)
    {
        var list = new List<int>(count);
        if (unlockedShapesCount < count)
        {
            for (int i = 0; i < unlockedShapesCount; i++) list.Add(i);
            return list;
        }
        while (list.Count < count)
        {
            int v = Random.Range(0, unlockedShapesCount);
            if (!list.Contains(v)) list.Add(v);
        }
        return list;
    }

    public void CalculateTotalDistance() =>
        totalDistance = Vector3.Distance(levelStartPoint.Position, finishPoint.Position);

    private bool HasTemplates(int s) =>
        s >= 0 && s < shapesDatas.Length && shapesDatas[s].surfacePrefabs is { Length: > 0 };

    private bool AnyOfferedShapeHasTemplates()
    {
        foreach (int s in selectedShapes)
            if (HasTemplates(s)) return true;
        return false;
    }

    // ---- the race, the finish, the next level ----

    protected override void OnFrame()
    {
        if (isRaceStarted)
        {
            UpdateProgress(player.Anchor, playerDistanceSlider);
            UpdateProgress(AIs[0].Anchor, yellowDistanceSlider);
            UpdateProgress(AIs[1].Anchor, greenDistanceSlider);
            UpdateProgress(AIs[2].Anchor, redDistanceSlider);
            WatchInternet();
        }
        UpdateFrameRateReadout();
    }

    private void UpdateProgress(AnchorPoint racer, Slider slider)
    {
        float d = Vector3.Distance(racer.Position, levelStartPoint.Position);
        // A track of no length (only a finish line) counts as run.
        slider.Value = totalDistance > 0 ? Math.Clamp(d / totalDistance, 0f, 1f) : 1f;
    }

    public void AICompletedLevel(ShapeShiftingAI ai)
    {
        position++;
        ai.StopRacing();
    }

    public void ShowLevelComplete()
    {
        isShapeClaimed = false;
        position++;
        myPosition = position;
        cam.isFollow = false;
        levelNo++;
        Store.WriteInt(ProgressKeys.LevelNo, levelNo);
        switchButtonParent.SetActive(false);
        // The race is over for everyone: the in-race controls go (the menu control above all, which would
        // otherwise abandon a finished race), and rivals still on the track stand where they are.
        GamePlayPanel.SetActive(false);
        foreach (var ai in AIs) ai.racer.Halt();
        isRaceStarted = false;
        rewardPending = true;
        positionlabel.Sprite = positionLabels[myPosition - 1];
        if (unlockedShapesCount < shapes.Length)
        {
            CallLater("CheckAndShowUnlockScreen", UnlockScreenDelaySeconds);
            Log.Info("Check For New Unlock!");
        }
        else
        {
            CallLater("ShowLevelCompleteDelay", UnlockScreenDelaySeconds);
            Log.Info("All Shapes Unlocked!");
        }
        AdManager.instance?.HideSmallBanner();
    }

    /// <summary>Pause between the player's finish and the unlock screen or the level-complete panel.</summary>
    private const float UnlockScreenDelaySeconds = 2f;

    public void ShowLevelCompleteDelay()
    {
        currencyText.Text = Store.ReadInt(ProgressKeys.Milkshake, 0).ToString();
        LevelWinPanel.SetActive(true);
        UnlockScreen.SetActive(false);
        if (!isShapeClaimed) AdManager.instance?.ShowInrterstialAd();
    }

    public void CollectMilkshake()
    {
        Store.WriteInt(ProgressKeys.Milkshake, Store.ReadInt(ProgressKeys.Milkshake, 0) + 1);
        SetMilkshake();
        plusOneMilkshake.SetActive(true);
        CallLater("HidePluseOne", PlusOneSeconds);
    }

    /// <summary>How long the "+1" of a pick-up stays.</summary>
    private const float PlusOneSeconds = 1f;

    public void HidePluseOne() => plusOneMilkshake.SetActive(false);

    public void BackToMenu()
    {
        // Only a race (or its shuffle) can be abandoned; after the finish the level is already counted.
        if (!isRaceStarted) return;
        // Leaving during the shuffle must not let the racers go (nor the banner show) behind the pre-race screen.
        StopRoutine(_shuffle);
        StopRoutine(_banner);
        AdManager.instance?.HideSmallBanner();
        AdManager.instance?.ShowInrterstialAd();
        isRaceStarted = false;
        player.Enabled = false;
        player.source.Volume = 0;
        foreach (var ai in AIs)
        {
            ai.Enabled = false;
            ai.source.Volume = 0;
        }
        TapToStartButton.SetActive(true);
        switchButtonParent.SetActive(false);
        GamePlayPanel.SetActive(false);
        quitButton?.SetActive(true);
        SetPlayerStartingPoint();
    }

    public void NextLevel()
    {
        StartRoutine(ShowLoading());
        player.Enabled = false;
        switchButtonParent.SetActive(false);
        TapToStartButton.SetActive(true);
        quitButton?.SetActive(true);
        LevelWinPanel.SetActive(false);
        GamePlayPanel.SetActive(false);
        cam.isFollow = true;
        StartNewLevel();
    }

    public IEnumerator<Wait> ShowLoading()
    {
        loadingScreen.SetActive(true);
        yield return Wait.GameSeconds(loadingTime);
        loadingScreen.SetActive(false);
    }

    // ---- rewards ----

    public int GetMyReward() => rewards[myPosition - 1];

    /// <summary>True from the player's finish until that finish's reward is paid: one payment per finish.</summary>
    private bool rewardPending;

    /// <summary>Whether the reward of the last finish is still to be paid.</summary>
    public bool IsRewardPending => rewardPending;

    public void ContinueWithNoDouble()
    {
        if (!rewardPending) return;
        rewardPending = false;
        Store.WriteInt(ProgressKeys.Milkshake, Store.ReadInt(ProgressKeys.Milkshake, 0) + GetMyReward());
        currencyText.Text = Store.ReadInt(ProgressKeys.Milkshake, 0).ToString();
        SetMilkshake();
        AdManager.instance?.ShowInrterstialAd();
        CallLater("NextLevel", NoDoubleNextLevelDelay);
    }

    public void DoubleRewardAndContinue(int amountToAdd)
    {
        if (!rewardPending) return;
        rewardPending = false;
        Store.WriteInt(ProgressKeys.Milkshake, Store.ReadInt(ProgressKeys.Milkshake, 0) + amountToAdd);
        currencyText.Text = Store.ReadInt(ProgressKeys.Milkshake, 0).ToString();
        SetMilkshake();
        CallLater("NextLevel", DoubleNextLevelDelay);
    }

    private const float NoDoubleNextLevelDelay = 0.5f;
    private const float DoubleNextLevelDelay = 2f;

    // ---- unlocking shapes ----

    /// <summary>Parts needed per shape never exceed this.</summary>
    private const int MaxUnlockParts = 3;

    /// <summary>Pause before the unlock screen's continue or claim control shows.</summary>
    private const float ContinueButtonDelay = 2f;

    /// <summary>How long the coming shape takes to fill up to its new progress.</summary>
    private const float FillSeconds = 1f;

    /// <summary>Chance, in percent, of the rate-us popup after a finish from the third level on.</summary>
    private const int RateUsChancePercent = 10;

    public void CheckAndShowUnlockScreen()
    {
        unlockedParts++;
        continueBtn.SetActive(false);
        claimBtn.SetActive(false);
        ShowUnlockScreen();
        if (unlockedParts == TotalUnlockParts)
        {
            unlockedShapesCount++;
            Store.WriteInt(ProgressKeys.UnlockedShapesCount, unlockedShapesCount);
            TotalUnlockParts = Math.Min(TotalUnlockParts + 1, MaxUnlockParts);
            Store.WriteInt(ProgressKeys.TotalUnlockParts, TotalUnlockParts);
            Store.Save();
            getShapeBtn.SetActive(false);
            unlockedParts = 0;
            shapeUnlocked = true;
            Store.WriteInt(ProgressKeys.UnlockedParts, 0);
        }
        else
        {
            getShapeBtn.SetActive(true);
            shapeUnlocked = false;
            Store.WriteInt(ProgressKeys.UnlockedParts, unlockedParts);
        }
        CallLater("ShowContinueButton", ContinueButtonDelay);
    }

    public void ShowUnlockScreen()
    {
        if (unlockedShapesCount > shapeSprites.Length - 1)
        {
            ShowLevelCompleteDelay();
            return;
        }
        shapeImage.Sprite = shapeSprites[unlockedShapesCount];
        shapeImageBG.Sprite = unlockshapeSprites[unlockedShapesCount];
        shapeImage.FillAmount = 0;
        StartRoutine(FillImageOverTime((float)unlockedParts / TotalUnlockParts, FillSeconds));
        UnlockScreen.SetActive(true);
    }

    public IEnumerator<Wait> FillImageOverTime(float targetFillAmount, float duration)
    {
        float elapsed = 0;
        float start = shapeImage.FillAmount;
        while (elapsed < duration)
        {
            elapsed += Time.FrameTime;
            float fill = start + (targetFillAmount - start) * Math.Clamp(elapsed / duration, 0f, 1f);
            shapeImage.FillAmount = fill;
            ShowUnlockedPercentage(fill);
            yield return Wait.OneFrame;
        }
        shapeImage.FillAmount = targetFillAmount;
        ShowUnlockedPercentage(targetFillAmount);
    }

    private void ShowUnlockedPercentage(float fill) =>
        unlockedPercentageText.Text = (int)MathF.Round(fill * 100f, MidpointRounding.ToEven) + "%";

    public void ShowContinueButton()
    {
        if (levelNo == 2) rateUsPopup.SetActive(true);
        else if (levelNo != 1) ShowRateUsWithProbability(RateUsChancePercent);
        if (shapeUnlocked)
        {
            claimBtn.SetActive(true);
            continueBtn.SetActive(false);
        }
        else continueBtn.SetActive(true);
        shapeUnlocked = false;
    }

    public void UnlockShapeByRewardedVideo() => AdManager.instance?.ShowRewardedAdWithDelegate(UnlockShapeByReward);

    public void UnlockShapeByReward()
    {
        isShapeClaimed = true;
        unlockedParts = TotalUnlockParts - 1;
        CheckAndShowUnlockScreen();
    }

    // ---- rate us ----

    /// <summary>The store listing's host (configuration of the build).</summary>
    public string storeHost = "play.google.com";

    /// <summary>The app's package identifier on the store (configuration of the build).</summary>
    public string packageId = "com.milkshakerally.game";

    private string StoreListingAddress => $"https://{storeHost}/store/apps/details?id={Uri.EscapeDataString(packageId)}";

    public void RateUs() => App.OpenWebAddress(StoreListingAddress);

    public void ShowRateUsWithProbability(int probability)
    {
        if (!hasRateUsShown && Random.Range(0, 100) < probability) rateUsPopup.SetActive(true);
    }

    public void RateUsButtonClicked()
    {
        hasRateUsShown = true;
        Store.WriteInt(ProgressKeys.RateUsShown, 1);
        rateUsPopup.SetActive(false);
        App.OpenWebAddress(StoreListingAddress);
    }

    public void CloseRateUsPopup() => rateUsPopup.SetActive(false);

    // ---- watchdog and readout ----

    private void WatchInternet()
    {
        if (Time.GameTime - lastCheckTime < checkInterval) return;
        lastCheckTime = Time.GameTime;
        if (!App.IsInternetReachable)
        {
            ShowInternetPopup();
            Time.TimeScale = 0;
        }
        else if (internetPopup is not null && internetPopup.ActiveSelf)
        {
            HideInternetPopup();
            Time.TimeScale = 1;
        }
    }

    public void TryAgainWithInternet()
    {
        if (!App.IsInternetReachable) return;
        HideInternetPopup();
        Time.TimeScale = 1;
    }

    private int _shownFps = -1;

    private const float FpsRoundingAllowance = 1e-3f;

    private void UpdateFrameRateReadout()
    {
        deltaTime += (Time.UnscaledFrameTime - deltaTime) * 0.1f;
        if (fpsText is null || deltaTime <= 0) return;
        // The smoothed duration creeps up on the frame time from below and, in 32-bit floats, settles a hair
        // short of it: without the small allowance a steady 60 fps would read 61.
        int fps = (int)MathF.Ceiling(1f / deltaTime - FpsRoundingAllowance);
        if (fps == _shownFps) return; // the label is rebuilt only when the number changes
        _shownFps = fps;
        fpsText.Text = "FPS: " + fps;
    }

    // ---- sound settings and popups ----

    public void SetSounds()
    {
        int s = Store.ReadInt(ProgressKeys.Sounds, 0);
        Engine.Audio.MasterVolume = s;
        if (Sounds is not null) Sounds.Sprite = s != 0 ? soundsOn : soundsOff;

        bool music = Store.ReadInt(ProgressKeys.Music, 0) != 0;
        if (Music is not null) Music.Sprite = music ? soundsOn : soundsOff;
        if (BgMusic.instance is { } bg) bg.source.Volume = music ? 0.2f : 0f;
    }

    public void ChangeSounds()
    {
        Store.WriteInt(ProgressKeys.Sounds, ProgressKeys.Toggled(Store.ReadInt(ProgressKeys.Sounds, 0)));
        SetSounds();
    }

    public void ChangeMusic()
    {
        Store.WriteInt(ProgressKeys.Music, ProgressKeys.Toggled(Store.ReadInt(ProgressKeys.Music, 0)));
        SetSounds();
    }

    public void QuitGame() => App.Quit();

    public void ShowInternetPopup()
    {
        if (internetPopup is not null && !internetPopup.ActiveSelf) internetPopup.SetActive(true);
    }

    public void HideInternetPopup()
    {
        if (internetPopup is not null && internetPopup.ActiveSelf) internetPopup.SetActive(false);
    }
}
