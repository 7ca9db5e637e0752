using System.Numerics;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Options;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;
using static MilkshakeRally.Game.Content.Interface.UiKit;

namespace MilkshakeRally.Game.Content.Interface;

/// <summary>The game scene's interface: pre-race screen, shape bar, in-race bars and the panels.</summary>
public static class GameInterface
{
    public static void Build(Scene scene, GameController gc, Sprite[] icons)
    {
        var root = CanvasRoot(scene, "Canvas");
        root.Get<Canvas>()!.KeepsClearOfBanners = true; // the shape bar and the panels stay above a banner ad

        // ---- always on screen ----
        gc.levelText = Label(root, "LevelText", "Level 1", 44, TopLeft, new(28, 18), new(360, 56), align: HorizontalAlignment.Left);
        gc.fpsText = Label(root, "FpsText", "", 18, TopLeft, new(30, 76), new(200, 24), new Color4(1, 1, 1, 0.8f), HorizontalAlignment.Left);
        gc.versionText = Label(root, "VersionText", "", 16, BottomRight, new(-16, -10), new(240, 22), new Color4(1, 1, 1, 0.7f), HorizontalAlignment.Right);

        var balance = Panel(root, "Balance", TopRight, new(-24, 18), new(210, 60), Palette.Panel);
        var glyph = Node(balance, "Glyph", Left, new(8, 0), new(48, 48));
        Picture(glyph, UiSprites.MilkshakeGlyph, Color4.White);
        gc.shakeCountText = Label(balance, "ShakeCount", "0", 34, Right, new(-16, 0), new(140, 50), align: HorizontalAlignment.Right);
        var plusOne = Label(root, "PlusOne", "+" + ShapeShiftingPlayer.MilkshakesPerPickUp, 40, TopRight, new(-70, 84), new(100, 50), Palette.Milkshake);
        gc.plusOneMilkshake = plusOne.Object;
        gc.plusOneMilkshake.SetActive(false);

        // Each switch shows its own glyph (a speaker, notes) with a red bar across it while it is off.
        var soundButton = Button(root, ControlNames.SoundsButton, "", TopRight, new(-24, 92), new(60, 60), Palette.Panel, gc.ChangeSounds);
        soundButton.FocusOnRequest = true; // Enter mashed after the finish must not switch the sound off
        Picture(Node(soundButton.Object, "Glyph", Center, Vector2.Zero, new(44, 44)), UiSprites.SpeakerGlyph, Color4.White);
        gc.Sounds = IconOn(soundButton.Object, "Icon");
        var musicButton = Button(root, ControlNames.MusicButton, "", TopRight, new(-96, 92), new(60, 60), Palette.Panel, gc.ChangeMusic);
        musicButton.FocusOnRequest = true;
        Picture(Node(musicButton.Object, "Glyph", Center, Vector2.Zero, new(44, 44)), UiSprites.NoteGlyph, Color4.White);
        gc.Music = IconOn(musicButton.Object, "Icon");

        // ---- pre-race ----
        var tap = Button(root, ControlNames.TapToStart, "TAP TO START", Bottom, new(0, -150), new(440, 110),
            Palette.Accent, gc.TapToStart, fontSize: 46);
        // Below the button, clear of the focus ring round it, light on a dark pill so it reads over the sky.
        var hint = Panel(tap.Object, "Hint", Bottom, new(0, 50), new(250, 30), Palette.Dialog, UiSprites.Plate(250, 30, 15));
        Label(hint, "Text", "click, Space or Enter", 18, Center, Vector2.Zero, new(240, 26), Palette.Hint);
        gc.TapToStartButton = tap.Object;
        var back = Button(root, ControlNames.BackButton, "Quit", BottomLeft, new(24, -24), new(150, 56), Palette.Panel, gc.QuitGame);
        gc.backButton = back.Object;
        // The first screen's Quit goes at the first tap for good; this one is there on every later pre-race screen.
        var quit = Button(root, ControlNames.QuitButton, "Quit", BottomLeft, new(24, -24), new(150, 56), Palette.Panel, gc.QuitGame);
        gc.quitButton = quit.Object;
        quit.Object.SetActive(false);
        // Opens the options popup (its handler comes with the popup); shown with the pre-race screen.
        Button(root, ControlNames.OptionsButton, "Options", BottomLeft, new(190, -24), new(170, 56), Palette.Panel);

        // ---- shape bar ----
        // The canvas keeps clear of the small banner that runs along the bottom in races from the third level.
        var bar = Node(root, "ShapeBar", Bottom, new(0, -30), new(3 * 132 + 2 * 18, 150));
        gc.switchButtonParent = bar;
        gc.SwitchShapesButtons = new SwitchShapeButton[3];
        for (int i = 0; i < 3; i++)
            gc.SwitchShapesButtons[i] = ShapeButton(bar, i, icons[i % icons.Length]);
        bar.SetActive(false);

        // ---- in race ----
        var play = Cover(root, "GamePlayPanel");
        gc.GamePlayPanel = play;
        var bars = Panel(play, "Progress", Top, new(0, 16), new(460, 108), Palette.Panel);
        string[] names = { "You", "Yellow", "Green", "Red" };
        var sliders = new Slider[4];
        for (int i = 0; i < 4; i++)
        {
            Label(bars, $"{names[i]}Name", names[i], 18, TopLeft, new(12, 10 + i * 23), new(80, 22), align: HorizontalAlignment.Left);
            sliders[i] = Bar(bars, $"{names[i]}Progress", TopLeft, new(92, 14 + i * 23), new(352, 14), Palette.Racers[i]);
        }
        var menu = Button(play, ControlNames.BackToMenu, "\u25c0 Menu", TopLeft, new(24, 110), new(140, 52), Palette.Panel, gc.BackToMenu, fontSize: 24);
        menu.IsBackControl = true;
        menu.Object.Add(new ActionShortcut { action = GameAction.Back, button = menu });
        gc.playerDistanceSlider = sliders[0];
        gc.yellowDistanceSlider = sliders[1];
        gc.greenDistanceSlider = sliders[2];
        gc.redDistanceSlider = sliders[3];
        play.SetActive(false);

        // ---- panels shown later in a level ----
        BuildUpgradePanel(root, gc, icons);

        // Room between the percentage and the buttons for the focus ring round them.
        var unlock = Placeholder(root, "UnlockScreen", "New shape!", new(560, 500), visible: false);
        gc.UnlockScreen = unlock;
        gc.shapeImageBG = Picture(Node(unlock, "ShapeBackdrop", Center, new(0, -40), new(200, 200)), null, new Color4(1, 1, 1, 0.25f));
        var fill = Picture(Node(unlock, "ShapeIcon", Center, new(0, -40), new(200, 200)), null, Color4.White);
        fill.FillMethod = FillMethod.Vertical;
        fill.FillOrigin = FillOrigin.Bottom;
        gc.shapeImage = fill;
        gc.unlockedPercentageText = Label(unlock, "UnlockedPercentage", "0%", 40, Center, new(0, 95), new(300, 50));
        gc.getShapeBtn = Button(unlock, ControlNames.GetShape, "Unlock now \u25b6 ad", Bottom, new(-135, -26), new(250, 62), Palette.Accent,
            gc.UnlockShapeByRewardedVideo, fontSize: 24).Object;
        gc.continueBtn = Button(unlock, ControlNames.Continue, "Continue", Bottom, new(135, -26), new(230, 62), Palette.Go,
            gc.ShowLevelCompleteDelay).Object;
        // Claim comes when the shape is complete, with no ad offer beside it: alone, in the middle.
        gc.claimBtn = Button(unlock, ControlNames.Claim, "Claim!", Bottom, new(0, -26), new(230, 62), Palette.Go,
            gc.ShowLevelCompleteDelay).Object;
        gc.continueBtn.SetActive(false);
        gc.claimBtn.SetActive(false);

        var win = Placeholder(root, "LevelWinPanel", "Level complete!", new(560, 500), visible: false);
        gc.LevelWinPanel = win;
        gc.positionlabel = Picture(Node(win, "Place", Center, new(0, -90), new(130, 130)), null, Color4.White);
        // Every number says what it is: the reward of the place, the balance after it, what the ad would pay.
        Label(win, "RewardCaption", "Reward", 22, Center, new(0, 2), new(300, 28), Palette.Hint);
        var reward = Label(win, "Reward", "+ 0", 48, Center, new(0, 40), new(300, 54), Palette.Milkshake);
        var balanceRow = Node(win, "BalanceRow", Center, new(0, 96), new(300, 40));
        Label(balanceRow, "Caption", "Balance", 24, Left, Vector2.Zero, new(110, 40), Palette.Hint, HorizontalAlignment.Left);
        Picture(Node(balanceRow, "Glyph", Left, new(112, 0), new(36, 36)), UiSprites.MilkshakeGlyph, Color4.White);
        gc.currencyText = Label(balanceRow, "Currency", "0", 30, Right, Vector2.Zero, new(146, 40), align: HorizontalAlignment.Left);
        var doubleButton = Button(win, ControlNames.DoubleReward, "", Bottom, new(-125, -26), new(230, 66), Palette.Accent, fontSize: 26);
        Label(doubleButton.Object, "Get", "Get", 20, Left, new(12, 0), new(44, 40), align: HorizontalAlignment.Left);
        var doubleText = Label(doubleButton.Object, "DoubleAmount", "0", 28, Center, new(-10, 0), new(90, 40));
        Label(doubleButton.Object, "Ad", "\u25b6 ad", 20, Right, new(-12, 0), new(70, 40), align: HorizontalAlignment.Right);
        gc.doubleRewardBtn = doubleButton;
        var noThanks = Button(win, ControlNames.NoThanks, "No thanks", Bottom, new(125, -26), new(200, 66), Palette.Secondary,
            null);
        var handler = win.Add(new LevelWinHandler
        {
            rewardText = reward,
            doubleRewardText = doubleText,
            noThanks = noThanks.Object,
            doubleReward = 2,
            choices = new[] { doubleButton, noThanks },
        });
        win.Add(new Platform.Animation.Animator());
        doubleButton.Clicked = handler.DoubleReward;
        noThanks.Clicked = handler.NoThanks;

        var rate = Popup(root, "RateUsPopup", "Enjoying Milkshake Rally?", new(560, 290), out var ratePanel);
        Label(ratePanel, "Ask", "Tell others with a rating!", 24, Center, new(0, -22), new(480, 40));
        Button(ratePanel, ControlNames.Rate, "Rate us", Bottom, new(-110, -26), new(190, 60), Palette.Accent, gc.RateUsButtonClicked);
        var later = Button(ratePanel, ControlNames.Later, "Later", Bottom, new(110, -26), new(190, 60), Palette.Secondary, gc.CloseRateUsPopup);
        rate.Add(new CloseButtonOpenWithDelay { objectWithDelay = later.Object });
        later.IsBackControl = true;
        gc.rateUsPopup = rate;
        gc.rateUsProblem = Label(ratePanel, "Problem", "", 22, Center, new(0, 18), new(480, 30), Palette.Warning);
        gc.rateUsProblem.Object.SetActive(false);

        var offline = Popup(root, "InternetPopup", "No internet connection", new(560, 280), out var offlinePanel);
        Label(offlinePanel, "Ask", "The race waits until you are back online.", 22, Center, new(0, -12), new(500, 40), Palette.Hint);
        Button(offlinePanel, ControlNames.TryAgain, "Try again", Bottom, new(0, -26), new(220, 60), Palette.Accent, gc.TryAgainWithInternet);
        gc.internetPopup = offline;

        var loading = Cover(root, "LoadingScreen");
        Picture(loading, null, new Color4(0.07f, 0.09f, 0.16f, 1f), blocksPointer: true);
        Picture(Node(loading, "Glyph", Center, new(0, -90), new(120, 120)), UiSprites.MilkshakeGlyph, Color4.White);
        Label(loading, "LoadingText", "Next level…", 48, Center, new(0, 20), new(500, 60));
        gc.loadingScreen = loading;
        loading.SetActive(false);
        AdScreens.Build(scene);

        // In a race the focus rests on the shape bar, away from the menu control.
        root.Add(new FocusOrder { Order = Array.ConvertAll(gc.SwitchShapesButtons, b => b._button) });
    }

    private static Image IconOn(SceneObject button, string name)
    {
        var o = Node(button, name, Center, Vector2.Zero, new(44, 44));
        return Picture(o, null, Color4.White);
    }

    private static SwitchShapeButton ShapeButton(SceneObject bar, int i, Sprite icon)
    {
        const float size = 132, gap = 18;
        var slot = Node(bar, ControlNames.ShapeButton(i + 1), Center, new((i - 1) * (size + gap), 0), new(size, size));
        var marker = Node(slot, "Selected", Center, Vector2.Zero, new(size + 14, size + 14));
        Picture(marker, UiSprites.Rounded, Color4.White);
        marker.SetActive(false);
        var face = Node(slot, "Face", Center, Vector2.Zero, new(size, size));
        var image = Picture(face, icon, Color4.White);
        var button = slot.Add(new Button
        {
            TargetImage = image,
            HoverScale = 1.05f,
            PressedScale = 0.92f,
        });
        var key = Label(slot, "Key", "", 20, TopLeft, new(8, 4), new(60, 24), align: HorizontalAlignment.Left);
        slot.Add(new ActionShortcut { action = GameAction.Shape1 + i, button = button, keyLabel = key });
        return slot.Add(new SwitchShapeButton { icon = image, selectedImage = marker, _button = button });
    }

    // ---- the upgrade panel ----

    private const float CardWidth = 200, CardHeight = 262, CardGap = 20;

    /// <summary>Shapes the cards show before their first fill: what a fresh game offers.</summary>
    private static readonly Shape[] FirstCardShapes = { Shape.Car, Shape.Human, Shape.Helicopter };

    private static readonly Color4 StarGold = Color4.FromBytes(250, 200, 40);
    private static readonly Color4 StarEmpty = new(1, 1, 1, 0.2f);
    private static readonly Color4 CardColor = new(0.16f, 0.19f, 0.30f, 0.95f);

    /// <summary>Five stars in a row; the meter shows half a star per level of a ten-level table.</summary>
    private static readonly Sprite StarRow = PaintStarRow(5, 64);

    /// <summary>The panel of three upgrade cards above the tap-to-start control.</summary>
    private static void BuildUpgradePanel(SceneObject root, GameController gc, Sprite[] icons)
    {
        var size = new Vector2(3 * CardWidth + 2 * CardGap + 2 * 24, CardHeight + 74);
        var panel = Panel(root, "UpgradePanel", Top, new(0, 96), size, Palette.Panel);
        // It does not block the pointer: it is part of the pre-race screen, not a popup over it (a blocking
        // image over the middle of the window bounds where the keyboard focus may go).
        Label(panel, "Title", "Upgrades", 30, Top, new(0, 12), new(size.X - 40, 40));

        gc.upgradeButtons = new UpgradeButton[FirstCardShapes.Length];
        for (int i = 0; i < FirstCardShapes.Length; i++)
            gc.upgradeButtons[i] = UpgradeCard(panel, i, FirstCardShapes[i], icons);
        gc.Upgrades = panel;
        panel.SetActive(false);
    }

    private static UpgradeButton UpgradeCard(SceneObject panel, int i, Shape shape, Sprite[] icons)
    {
        int n = i + 1;
        // Pivot at the bottom centre: the flip turns the card about its upright centre line.
        var card = Panel(panel, $"UpgradeCard{n}", Bottom, new((i - 1) * (CardWidth + CardGap), -16), new(CardWidth, CardHeight), CardColor);

        var icon = Picture(Node(card, "Icon", Top, new(0, 14), new(96, 96)), icons[(int)shape % icons.Length], Color4.White);
        icon.PreserveAspect = true;
        var level = Label(card, "Level", "Level 1", 26, Top, new(0, 114), new(CardWidth - 16, 32));

        var stars = Node(card, "Stars", Top, new(0, 150), new(170, 34));
        Picture(stars, StarRow, StarEmpty);
        var starFill = Picture(Cover(stars, "Fill"), StarRow, StarGold);
        starFill.FillMethod = FillMethod.Horizontal;
        starFill.FillOrigin = FillOrigin.Left;
        starFill.FillAmount = 0;

        var buy = Button(card, ControlNames.UpgradeBuy(n), "", Bottom, new(0, -16), new(170, 60), Palette.Go);
        // The card writes its state into the first label of the buy button; it stays hidden so a paid button
        // never reads "FREE". The price shows beside the milkshake glyph.
        var state = Label(buy.Object, "State", "", 14, Top, Vector2.Zero, new(120, 16));
        state.Object.SetActive(false);
        Picture(Node(buy.Object, "Glyph", Left, new(12, 0), new(42, 42)), UiSprites.MilkshakeGlyph, Color4.White);
        var price = Label(buy.Object, "Price", "0", 32, Right, new(-16, 0), new(100, 44), align: HorizontalAlignment.Right);

        var ad = Button(card, ControlNames.UpgradeFree(n), "\u25b6 Free", Bottom, new(0, -16), new(170, 60), Palette.Accent, fontSize: 28);
        ad.Object.SetActive(false);

        // The back of the card: shown until the panel fills the card, so it never offers a stale shape or price.
        var back = Cover(card, "CardBack");
        Picture(Node(back, "Glyph", Center, new(0, -10), new(96, 96)), UiSprites.MilkshakeGlyph, new Color4(1, 1, 1, 0.35f));

        var upgrade = card.Add(new UpgradeButton
        {
            cardBack = back,
            shape = shape,
            icon = icon,
            levelText = level,
            currencyText = price,
            upgradeButton = buy,
            rewardedVideoBtn = ad.Object,
            starImage = starFill,
        });
        ad.Clicked = upgrade.UpgradeByRewardedAd;
        upgrade.MarkUnfilled();
        return upgrade;
    }

    /// <summary>A row of white five-pointed stars, each centred in an equal share of the width.</summary>
    private static Sprite PaintStarRow(int count, int cell)
    {
        var painter = new SpritePainter(count * cell, cell);
        Span<Vector2> points = stackalloc Vector2[10];
        float outer = cell * 0.47f, inner = outer * 0.45f;
        for (int k = 0; k < count; k++)
        {
            var c = new Vector2((k + 0.5f) * cell, cell * 0.53f);
            for (int p = 0; p < 10; p++)
            {
                float a = -MathF.PI / 2 + p * MathF.PI / 5;
                float r = p % 2 == 0 ? outer : inner;
                points[p] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            painter.FillPolygon(points, Color4.White);
        }
        return painter.ToSprite("star-row");
    }

    private static readonly Color4 PopupShade = new(0.02f, 0.03f, 0.07f, 0.55f);

    /// <summary>
    /// A popup: a shade over the whole screen that takes every click and every key of the controls under it,
    /// with a titled panel in the middle. Starts hidden.
    /// </summary>
    private static SceneObject Popup(SceneObject root, string name, string title, Vector2 size, out SceneObject panel)
    {
        var shade = Cover(root, name);
        Picture(shade, null, PopupShade, blocksPointer: true);
        panel = Placeholder(shade, "Panel", title, size, visible: true);
        shade.SetActive(false);
        return shade;
    }

    /// <summary>A titled panel for the screens a level shows after the race.</summary>
    private static SceneObject Placeholder(SceneObject root, string name, string title, Vector2 size, bool visible)
    {
        var p = Panel(root, name, Center, Vector2.Zero, size, Palette.Dialog);
        p.Get<Image>()!.BlocksPointer = true;
        Label(p, "Title", title, 38, Top, new(0, 20), new(size.X - 40, 50));
        p.SetActive(visible);
        return p;
    }
}
