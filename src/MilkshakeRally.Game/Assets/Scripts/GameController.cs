using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Hud;
using MilkshakeRally.Game.Progression;
using MilkshakeRally.Game.Racing;
using MilkshakeRally.Game.Screens;
using MilkshakeRally.Game.Track;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Routines;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game;

/// <summary>
/// The controller of the game scene: saved progress, building each level's track, freezing the racers
/// on their start points, the tap and the shuffle of the shape bar, and the shape bar's presses.
/// It is a façade: the screens are a <see cref="GameFlow"/> whose screens own what entering them does, the race
/// (racers, finish order, progress) is a <see cref="Racing.Race"/>, and the track, the unlocks, the rewards, the
/// upgrade order, the rate-us chance, the internet watchdog and the frame-rate readout are plain parts it
/// forwards to; the operations and fields by which the rest of the game knows them stay here.
/// </summary>
public sealed class GameController : Component
{
    private static readonly StaticRegistration<GameController> Registration = new();

    // Fields in the game's declaration order; scene data unless a default is given.
    public Shape[] shapes;
    public Sprite[] shapeSprites;
    public Sprite[] unlockshapeSprites;
    public ShapeShiftingPlayer player { get => Race.Player; set => Race.Player = value; }
    public ShapeShiftingAI[] AIs { get => Race.Rivals; set => Race.Rivals = value; }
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
    /// <summary>The race is on: from the tap until the race is left.</summary>
    public bool isRaceStarted { get => Race.IsRunning; set => Race.IsRunning = value; }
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
    public float totalDistance { get => Race.Length; set => Race.Length = value; }
    public AnchorPoint playerStartPoint;
    public AnchorPoint yellowStartPoint;
    public AnchorPoint greenStartPoint;
    public AnchorPoint redStartPoint;
    public int levelLength = 30;
    public ShapeData[] shapesDatas;
    public List<int> selectedShapes = new();
    /// <summary>Racers over the line so far.</summary>
    public int position => Race.Finished;
    /// <summary>The player's place once over the line, else 0.</summary>
    public int myPosition => Race.Place;
    public TextLabel? fpsText;
    public float deltaTime = 0;
    public int targetFPS;
    public SceneObject rateUsPopup;

    /// <summary>Scene data: the rate-us popup's line that says the page could not be opened (hidden otherwise).</summary>
    public TextLabel? rateUsProblem;
    public SceneObject internetPopup;
    public TextLabel versionText;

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

    /// <summary>The race of the current level: racers, finish order, progress.</summary>
    public Race Race { get; } = new();

    public GameController()
    {
        PreRaceScreen = new PreRaceScreen(this);
        ShuffleScreen = new ShuffleScreen(this);
        FinishWaitScreen = new FinishWaitScreen(this);
        Unlocking = new UnlockScreen(this);
        LevelComplete = new LevelCompleteScreen(this);
        RateUsPopup = new RateUsScreen(this);
        // The race flag follows the screen: on from the tap until the race is left, set nowhere else.
        Flow = FlowScreens.For(this, screen => isRaceStarted = screen is GameScreen.Shuffle or GameScreen.Race);
    }

    // What the screens do, each its own.
    internal PreRaceScreen PreRaceScreen { get; }
    internal ShuffleScreen ShuffleScreen { get; }
    internal FinishWaitScreen FinishWaitScreen { get; }
    internal UnlockScreen Unlocking { get; }
    internal LevelCompleteScreen LevelComplete { get; }
    internal RateUsScreen RateUsPopup { get; }

    /// <summary>Everything placed for the current track.</summary>
    public IReadOnlyList<SceneObject> LevelObjects => Track.Objects;

    // The plain parts this controller is a façade over; they need the engine's services, so they come with
    // the first use in a running scene.
    internal ShapeUnlocks Unlocks => _unlocks ??= new ShapeUnlocks(SavedProgress);
    internal UpgradeOrder Upgrading => _upgrading ??= new UpgradeOrder(SavedProgress);
    internal LevelRewards Rewards => _rewards ??= new LevelRewards(SavedProgress);
    internal RateUsOffer RateUsChance => _rateUs ??= new RateUsOffer(SavedProgress, Random);
    private InternetWatchdog Watchdog => _watchdog ??= new InternetWatchdog(Time, App);
    private readonly FrameRateReadout _readout = new();
    internal Progress SavedProgress => Progress.Of(Engine);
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
        Race.Hold();
        SetMilkshake();
        SetPlayerStartingPoint();
    }

    /// <summary>Puts the racers on the start line (see <see cref="Screens.PreRaceScreen.ResetStartLine"/>).</summary>
    public void SetPlayerStartingPoint() => PreRaceScreen.ResetStartLine();

    public void SetMilkshake() => shakeCountText.Text = Rewards.Balance.ToString();

    #region Shape upgrades

    /// <summary>Reads every shape's level and fills the cards with the three least-upgraded shapes, one by one.</summary>
    public void ShowUpgrades() => PreRaceScreen.ShowUpgrades();

    /// <summary>Fills card i with entry i of <paramref name="lowestLevels"/>: the first after 1 s, then one every 0.5 s.</summary>
    public IEnumerator<Wait> ShowUpgradeValues(List<KeyValuePair<Shape, int>> lowestLevels) => PreRaceScreen.FillCards(lowestLevels);

    /// <summary>The shape a card takes after <paramref name="updateShape"/> was upgraded (see <see cref="Screens.PreRaceScreen.NextMinimum"/>).</summary>
    public Shape GetNextMinimumLevel(Shape updateShape) => PreRaceScreen.NextMinimum(updateShape);

    /// <summary>Rivals read the same upgrade levels as the player; they have no progression of their own.</summary>
    public void UpgradeAIToNextLevel() { }

    /// <summary>Refreshes every card after a purchase: balance, prices, which control shows, stars.</summary>
    public void LevelUpgraded() => PreRaceScreen.RefreshCards();

    #endregion

    // ---- the tap, the shuffle, the race ----

    public void TapToStart()
    {
        // Only code can tap under the loading cover: the cover then goes first, as it would have.
        if (Flow.Screen == GameScreen.Loading) Flow.GoTo(GameScreen.PreRace);
        Flow.GoTo(GameScreen.Shuffle); // entering it starts the shuffle
    }

    public IEnumerator<Wait> ShowSwitchButtons() => ShuffleScreen.Shuffle();

    public void StartRace()
    {
        if (Flow.Screen == GameScreen.Shuffle) Flow.GoTo(GameScreen.Race); // entering it lets the racers go
        else Race.LetGo();
    }

    public IEnumerator<Wait> ShowBannerAdWithDelay() => ShuffleScreen.BannerAfterDelay();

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

    /// <summary>Tracks this controller has built (one a level); a profiler counts the frames after each build apart.</summary>
    public int TracksBuilt { get; private set; }

    public void GenerateLevel()
    {
        TracksBuilt++;
        SwitchShapesButtons[2].Object.SetActive(Unlocks.Count > 2);

        selectedShapes.Clear();
        selectedShapes = GetRandomUniqueShapes(Unlocks.Count > 2 ? 3 : 2);

        levelLength = SegmentCount(levelNo);
        Track.Build(levelStartPoint.Position, selectedShapes, levelLength, shapesDatas, finishPointPrefab);
    }

    /// <summary>Segments per track by levels completed: 4, 4, 5, 7, 7, then 9 up to 9, then 12.</summary>
    public static int SegmentCount(int levelNo) => TrackBuilder.SegmentCount(levelNo);

    public List<int> GetRandomUniqueShapes(int count) => Track.PickShapes(Unlocks.Count, count);

    public void CalculateTotalDistance() => Race.Measure(levelStartPoint.Position, FinishPoint.Position);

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

    private void UpdateProgress(AnchorPoint racer, Slider slider) =>
        slider.Value = Race.Fraction(racer.Position, levelStartPoint.Position);

    public void AICompletedLevel(ShapeShiftingAI ai) => Race.RivalFinished(ai);

    /// <summary>The player's finish: its place is fixed and the race ends for everyone.</summary>
    public void ShowLevelComplete()
    {
        Race.PlayerFinished();
        Flow.GoTo(GameScreen.FinishWait); // entering it halts the rivals and makes the reward due, once
    }

    public void ShowLevelCompleteDelay() => LevelComplete.Show();

    public void CollectMilkshake()
    {
        Rewards.Add(1);
        SetMilkshake();
        plusOneMilkshake.SetActive(true);
        CallLater(nameof(HidePluseOne), PlusOneSeconds);
    }

    /// <summary>How long the "+1" of a pick-up stays.</summary>
    private const float PlusOneSeconds = 1f;

    public void HidePluseOne() => plusOneMilkshake.SetActive(false);

    public void BackToMenu()
    {
        // Only a race (or its shuffle) can be abandoned; after the finish the level is already counted.
        if (!isRaceStarted) return;
        ShuffleScreen.Cancel();
        AdManager.instance?.ShowInrterstialAd();
        Flow.GoTo(GameScreen.PreRace); // entering it from a race holds the racers on the start line
    }

    /// <summary>After the progress was reset (or changed under the game): reads it again and sets up its level.</summary>
    public void ReloadProgress()
    {
        BackToMenu();
        levelNo = SavedProgress.LevelNo;
        Unlocks.Load();
        RateUsChance.Load();
        Upgrades.SetActive(false);
        SetSounds();
        StartNewLevel();
    }

    public void NextLevel()
    {
        StartRoutine(ShowLoading());
        player.Enabled = false;
        cam.isFollow = true;
        StartNewLevel();
    }

    public IEnumerator<Wait> ShowLoading() => LevelComplete.Loading();

    // ---- rewards ----

    public int GetMyReward() => rewards[myPosition - 1];

    /// <summary>Whether the reward of the last finish is still to be paid.</summary>
    public bool IsRewardPending => Rewards.IsPending;

    public void ContinueWithNoDouble() => LevelComplete.PayPlain();

    public void DoubleRewardAndContinue(int amountToAdd) => LevelComplete.PayDoubled(amountToAdd);

    // ---- unlocking shapes ----

    public void CheckAndShowUnlockScreen() => Unlocking.AddPartAndShow();

    public void ShowUnlockScreen() => Unlocking.Show();

    public IEnumerator<Wait> FillImageOverTime(float targetFillAmount, float duration) => Unlocking.Fill(targetFillAmount, duration);

    public void ShowContinueButton() => Unlocking.ShowContinue();

    public void UnlockShapeByRewardedVideo() => AdManager.instance?.ShowRewardedAdWithDelegate(UnlockShapeByReward);

    public void UnlockShapeByReward() => Unlocking.ClaimByReward();

    // ---- rate us ----

    /// <summary>The store listing's host (configuration of the build).</summary>
    public string storeHost = "play.google.com";

    /// <summary>The app's package identifier on the store (configuration of the build).</summary>
    public string packageId = "com.milkshakerally.game";

    internal string StoreListingAddress => RateUsOffer.ListingAddress(storeHost, packageId);

    public void RateUs() => App.OpenWebAddress(StoreListingAddress);

    public void ShowRateUsWithProbability(int probability) => RateUsPopup.Offer(probability);

    public void RateUsButtonClicked() => RateUsPopup.Follow();

    public void CloseRateUsPopup() => RateUsPopup.Close();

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
