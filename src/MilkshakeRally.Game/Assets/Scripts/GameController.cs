using System.Numerics;
using MilkshakeRally.Game.Content.Interface;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Routines;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game;

/// <summary>
/// The controller of the game scene: saved progress, building each level's track, freezing the racers
/// on their start points, the tap and the shuffle of the shape bar, and the shape bar's presses.
/// It is a façade: the screens are a <see cref="GameFlow"/>, and the track, the unlocks, the rewards, the
/// upgrade order, the rate-us chance, the internet watchdog and the frame-rate readout are plain parts it
/// forwards to; the operations and fields by which the rest of the game knows them stay here.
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
    public int[] LevelUpgragesCurrency;
    public SceneObject finishPointPrefab;
    public AnchorPoint levelStartPoint;
    public float totalDistance;
    public AnchorPoint playerStartPoint;
    public AnchorPoint yellowStartPoint;
    public AnchorPoint greenStartPoint;
    public AnchorPoint redStartPoint;
    public int levelLength = 30;
    public ShapeData[] shapesDatas;
    public List<int> selectedShapes = new();
    public int position = 0;
    public int myPosition = 0;
    public TextLabel? fpsText;
    public float deltaTime = 0;
    public int targetFPS;
    public SceneObject rateUsPopup;
    public SceneObject internetPopup;
    public TextLabel versionText;
    private bool isShapeClaimed = false;
    private bool shapeUnlocked = false;

    /// <summary>The controller that registered first, while it is alive.</summary>
    public static GameController? instance => Registration.Value;

    /// <summary>The finish line of the current track (set by <see cref="GenerateLevel"/>).</summary>
    public AnchorPoint FinishPoint => Track.Finish!;

    /// <summary>Number of unlocked shapes, as loaded at start-up.</summary>
    public int UnlockedShapesCount => Unlocks.Count;

    /// <summary>The screens of the scene: every operation that changes what is up goes through it.</summary>
    public GameFlow Flow { get; }

    /// <summary>The topmost screen now; its live controls are its row of <see cref="ScreenTable"/>.</summary>
    public GameScreen CurrentScreen => Flow.Current;

    public GameController()
    {
        // The race flag follows the screen: on from the tap until the race is left, set nowhere else.
        Flow = FlowScreens.For(this, screen => isRaceStarted = screen is GameScreen.Shuffle or GameScreen.Race);
    }

    /// <summary>Everything placed for the current track.</summary>
    public IReadOnlyList<SceneObject> LevelObjects => Track.Objects;

    // The plain parts this controller is a façade over; they need the engine's services, so they come with
    // the first use in a running scene.
    private ShapeUnlocks Unlocks => _unlocks ??= new ShapeUnlocks(SavedProgress);
    private UpgradeOrder Upgrading => _upgrading ??= new UpgradeOrder(SavedProgress);
    private LevelRewards Rewards => _rewards ??= new LevelRewards(SavedProgress);
    private RateUsOffer RateUsChance => _rateUs ??= new RateUsOffer(SavedProgress, Random);
    private InternetWatchdog Watchdog => _watchdog ??= new InternetWatchdog(Time, App);
    private readonly FrameRateReadout _readout = new();
    private Progress SavedProgress => Progress.Of(Engine);
    private ShapeUnlocks? _unlocks;
    private UpgradeOrder? _upgrading;
    private LevelRewards? _rewards;
    private RateUsOffer? _rateUs;
    private InternetWatchdog? _watchdog;

    protected override void OnCreated() => Registration.TryRegister(this);

    protected override void OnFirstFrame()
    {
        Time.TargetFrameRate = targetFPS;
        if (versionText is not null) versionText.Text = App.VersionText;
        SavedProgress.TopShapeLevel = LevelUpgragesCurrency?.Length ?? 0;
        SavedProgress.WriteFirstRunDefaults();

        levelNo = SavedProgress.LevelNo;
        Unlocks.Load();
        RateUsChance.Load();
        Log.Info($"unlocked parts : {Unlocks.Parts}  , Total Parts : {Unlocks.Total}");

        SetSounds();
        StartNewLevel();
        HideInternetPopup();
        Watchdog.Restart();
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

    public void SetMilkshake() => shakeCountText.Text = Rewards.Balance.ToString();

    #region Shape upgrades

    /// <summary>Pause between showing the upgrade panel and filling its first card.</summary>
    private const float FirstCardDelaySeconds = 1f;

    /// <summary>Pause between filling one card and the next.</summary>
    private const float NextCardDelaySeconds = 0.5f;

    /// <summary>Cards on the upgrade panel that <see cref="ShowUpgrades"/> fills.</summary>
    private const int UpgradeCardsShown = 3;

    /// <summary>Reads every shape's level and fills the cards with the three least-upgraded shapes, one by one.</summary>
    public void ShowUpgrades()
    {
        var lowestLevels = Upgrading.ReadLowest(UpgradeCardsShown);
        foreach (var card in upgradeButtons) card.MarkUnfilled();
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
    /// card shows (the first in <see cref="UpgradeOrder.Order"/> among equals), or Car when every shape is on a card.
    /// </summary>
    public Shape GetNextMinimumLevel(Shape updateShape) => Upgrading.NextMinimum(updateShape, _isOnUpgradeCard ??= IsOnUpgradeCard);

    private Func<Shape, bool>? _isOnUpgradeCard;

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
        // Only code can tap under the loading cover: the cover then goes first, as it would have.
        if (Flow.Screen == GameScreen.Loading) Flow.GoTo(GameScreen.PreRace);
        Flow.GoTo(GameScreen.Shuffle);
        player.UpdateAdditionalSpeeds();
        foreach (var ai in AIs) ai.UpdateAdditionalSpeeds();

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
                button.icon.Sprite = shapeSprites[Random.Range(0, Unlocks.Count)];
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
        if (Flow.Screen == GameScreen.Shuffle) Flow.GoTo(GameScreen.Race);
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

    /// <summary>Builds the tracks; <see cref="GenerateLevel"/> and the fields around it forward to it.</summary>
    private TrackBuilder Track => _track ??= new TrackBuilder(Random, Log, (t, at) => Clone(t, at), Destroy);
    private TrackBuilder? _track;

    public void GenerateLevel()
    {
        SwitchShapesButtons[2].Object.SetActive(Unlocks.Count > 2);

        selectedShapes.Clear();
        selectedShapes = GetRandomUniqueShapes(Unlocks.Count > 2 ? 3 : 2);

        levelLength = SegmentCount(levelNo);
        Track.Build(levelStartPoint.Position, selectedShapes, levelLength, shapesDatas, finishPointPrefab);
    }

    /// <summary>Segments per track by levels completed: 4, 4, 5, 7, 7, then 9 up to 9, then 12.</summary>
    public static int SegmentCount(int levelNo) => TrackBuilder.SegmentCount(levelNo);

    public List<int> GetRandomUniqueShapes(int count) => Track.PickShapes(Unlocks.Count, count);

    public void CalculateTotalDistance() =>
        totalDistance = Vector3.Distance(levelStartPoint.Position, FinishPoint.Position);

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
        levelNo = SavedProgress.CompleteLevel(levelNo);
        // The race is over for everyone: the in-race controls go (the menu control above all, which would
        // otherwise abandon a finished race), and rivals still on the track stand where they are.
        Flow.GoTo(GameScreen.FinishWait);
        foreach (var ai in AIs) ai.racer.Halt();
        Rewards.Open();
        positionlabel.Sprite = positionLabels[myPosition - 1];
        if (Unlocks.Count < shapes.Length)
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
        currencyText.Text = Rewards.Balance.ToString();
        Flow.GoTo(GameScreen.LevelComplete);
        if (!isShapeClaimed) AdManager.instance?.ShowInrterstialAd();
    }

    public void CollectMilkshake()
    {
        Rewards.Add(1);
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
        Flow.GoTo(GameScreen.PreRace);
        player.Enabled = false;
        player.source.Volume = 0;
        foreach (var ai in AIs)
        {
            ai.Enabled = false;
            ai.source.Volume = 0;
        }
        SetPlayerStartingPoint();
    }

    public void NextLevel()
    {
        StartRoutine(ShowLoading());
        player.Enabled = false;
        cam.isFollow = true;
        StartNewLevel();
    }

    public IEnumerator<Wait> ShowLoading()
    {
        Flow.GoTo(GameScreen.Loading);
        yield return Wait.GameSeconds(loadingTime);
        if (Flow.Screen == GameScreen.Loading) Flow.GoTo(GameScreen.PreRace);
    }

    // ---- rewards ----

    public int GetMyReward() => rewards[myPosition - 1];

    /// <summary>Whether the reward of the last finish is still to be paid.</summary>
    public bool IsRewardPending => Rewards.IsPending;

    public void ContinueWithNoDouble()
    {
        if (!Rewards.TryPay(GetMyReward())) return;
        currencyText.Text = Rewards.Balance.ToString();
        SetMilkshake();
        AdManager.instance?.ShowInrterstialAd();
        CallLater("NextLevel", NoDoubleNextLevelDelay);
    }

    public void DoubleRewardAndContinue(int amountToAdd)
    {
        if (!Rewards.TryPay(amountToAdd)) return;
        currencyText.Text = Rewards.Balance.ToString();
        SetMilkshake();
        CallLater("NextLevel", DoubleNextLevelDelay);
    }

    private const float NoDoubleNextLevelDelay = 0.5f;
    private const float DoubleNextLevelDelay = 2f;

    // ---- unlocking shapes ----

    /// <summary>Pause before the unlock screen's continue or claim control shows.</summary>
    private const float ContinueButtonDelay = 2f;

    /// <summary>How long the coming shape takes to fill up to its new progress.</summary>
    private const float FillSeconds = 1f;

    /// <summary>Chance, in percent, of the rate-us popup after a finish from the third level on.</summary>
    private const int RateUsChancePercent = 10;

    public void CheckAndShowUnlockScreen()
    {
        Unlocks.AddPart();
        continueBtn.SetActive(false);
        claimBtn.SetActive(false);
        ShowUnlockScreen();
        shapeUnlocked = Unlocks.Settle();
        // A completed shape needs no offer to complete it.
        getShapeBtn.SetActive(!shapeUnlocked);
        CallLater("ShowContinueButton", ContinueButtonDelay);
    }

    public void ShowUnlockScreen()
    {
        if (Unlocks.Count > shapeSprites.Length - 1)
        {
            ShowLevelCompleteDelay();
            return;
        }
        shapeImage.Sprite = shapeSprites[Unlocks.Count];
        shapeImageBG.Sprite = unlockshapeSprites[Unlocks.Count];
        shapeImage.FillAmount = 0;
        StartRoutine(FillImageOverTime(Unlocks.Fill, FillSeconds));
        // The level-complete panel, once up, stays: a late unlock step (a reward granted after the unlock
        // screen was left) only counts its part.
        if (Flow.Screen != GameScreen.LevelComplete) Flow.GoTo(GameScreen.Unlock);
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
        if (levelNo == 2) Flow.Push(GameScreen.RateUsPopup);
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
        Unlocks.FillToLastPart();
        CheckAndShowUnlockScreen();
    }

    // ---- rate us ----

    /// <summary>The store listing's host (configuration of the build).</summary>
    public string storeHost = "play.google.com";

    /// <summary>The app's package identifier on the store (configuration of the build).</summary>
    public string packageId = "com.milkshakerally.game";

    private string StoreListingAddress => RateUsOffer.ListingAddress(storeHost, packageId);

    public void RateUs() => App.OpenWebAddress(StoreListingAddress);

    public void ShowRateUsWithProbability(int probability)
    {
        if (RateUsChance.Draw(probability)) Flow.Push(GameScreen.RateUsPopup);
    }

    public void RateUsButtonClicked()
    {
        RateUsChance.MarkFollowed();
        Flow.Pop(GameScreen.RateUsPopup);
        App.OpenWebAddress(StoreListingAddress);
    }

    public void CloseRateUsPopup() => Flow.Pop(GameScreen.RateUsPopup);

    // ---- watchdog and readout ----

    private void WatchInternet()
    {
        switch (Watchdog.Check())
        {
            case InternetWatchdog.Finding.Offline:
                ShowInternetPopup();
                break;
            case InternetWatchdog.Finding.Online when Flow.IsUp(GameScreen.InternetPopup):
                HideInternetPopup();
                Watchdog.Resume();
                break;
        }
    }

    public void TryAgainWithInternet()
    {
        if (Watchdog.TryResume()) HideInternetPopup();
    }

    private void UpdateFrameRateReadout()
    {
        deltaTime = FrameRateReadout.Smooth(deltaTime, Time.UnscaledFrameTime);
        if (fpsText is not null && _readout.TextFor(deltaTime) is { } text) fpsText.Text = text;
    }

    // ---- sound settings and popups ----

    public void SetSounds()
    {
        int s = SavedProgress.Sounds;
        Engine.Audio.MasterVolume = s;
        if (Sounds is not null) Sounds.Sprite = s != 0 ? soundsOn : soundsOff;

        bool music = SavedProgress.Music != 0;
        if (Music is not null) Music.Sprite = music ? soundsOn : soundsOff;
        if (BgMusic.instance is { } bg) bg.source.Volume = music ? 0.2f : 0f;
    }

    public void ChangeSounds()
    {
        SavedProgress.ToggleSounds();
        SetSounds();
    }

    public void ChangeMusic()
    {
        SavedProgress.ToggleMusic();
        SetSounds();
    }

    public void QuitGame() => App.Quit();

    public void ShowInternetPopup() => Flow.Push(GameScreen.InternetPopup);

    public void HideInternetPopup() => Flow.Pop(GameScreen.InternetPopup);
}
