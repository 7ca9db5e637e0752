/*
 * Drives the upgrade panel in a booted game scene: which shapes its cards offer, when they are
 * filled, what they show, and how buying, a granted ad and the flip change them. Boot seeds an
 * in-memory store before the scene starts; the tests then run game time past the staggered fills,
 * click or call a card, and read the cards and the store. Stored levels count from 0 and labels
 * from 1, so a stored 1 reads "Level 2". Many checks fall close to a timed change, so altering a
 * delay in the panel means revisiting the times here.
 */
using System.Numerics;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Progression;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Tests.Progression;

public class UpgradeTests
{
    /// <summary>Cards are filled 1, 1.5 and 2 s after the set-up; their stars take one more second.</summary>
    private const float AllCardsSettled = 3.2f;

    /// <summary>
    /// The game scene at its third level (the first with the upgrade panel). <paramref name="levels"/> lists
    /// "Shape=level" pairs; "*=n" first sets every shape to n.
    /// </summary>
    private static GameSceneFixture Boot(int milkshakes, string levels = "", int[]? prices = null)
    {
        var store = KeyValueStore.InMemory(new DebugLog());
        // Marks the first run as done, so the first-run defaults do not replace the values seeded
        // below.
        store.WriteInt("FirstTime", 1);
        // LevelNo counts from 0, so 2 is the third level.
        store.WriteInt("LevelNo", 2);
        store.WriteInt("UnlockedShapesCount", 3);
        store.WriteInt("TotalUnlockParts", 3);
        store.WriteInt("Milkshake", milkshakes);
        // Pairs are applied from left to right, so "*=n" has to come first or it would overwrite
        // the shapes named before it. With "*=2 Car=0", Car is set to 2 and then to 0. An empty
        // string yields no pairs and writes no shape levels.
        foreach (var pair in levels.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = (pair[..pair.IndexOf('=')], int.Parse(pair[(pair.IndexOf('=') + 1)..]));
            if (name == "*")
                foreach (var s in Enum.GetValues<Shape>()) store.WriteInt(ProgressKeys.ShapeLevel(s), value);
            else
                store.WriteInt(ProgressKeys.ShapeLevel(Enum.Parse<Shape>(name)), value);
        }
        // The price table also sets the top level and the scale of the stars, so it is swapped in
        // through beforeStart, ahead of the first card being filled.
        return new GameSceneFixture(store, beforeStart: prices is null ? null : gc => gc.LevelUpgragesCurrency = prices);
    }

    private static Shape[] CardShapes(GameController gc) => gc.upgradeButtons.Select(c => c.shape).ToArray();

    /// <summary>
    /// The W of a unit quaternion is the cosine of half the turn, so a W of about 0.924 gives 2 ×
    /// 22.5 = 45 degrees. Abs makes q and -q, which are the same rotation, read alike, and the
    /// clamp keeps a W rounded just above 1 from giving NaN. The result lies between 0 and 180 and
    /// carries no direction.
    /// </summary>
    private static float TurnDegrees(Quaternion q) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Cards go by ascending level, and equal levels keep a fixed order that begins Car, Human,
    /// Helicopter, Glider, Boat. In the third row SurfBoat (0) and Train (1) come first, then Car
    /// as the first of those tied at 3, labelled "Level 4".
    /// </summary>
    [Theory]
    [InlineData("", "Car Human Helicopter", "Level 1,Level 1,Level 1")]
    [InlineData("*=1 Car=2 Human=0 Helicopter=0", "Human Helicopter Glider", "Level 1,Level 1,Level 2")]
    [InlineData("*=3 SurfBoat=0 Train=1", "SurfBoat Train Car", "Level 1,Level 2,Level 4")]
    [InlineData("*=2 Human=5 Car=5", "Helicopter Glider Boat", "Level 3,Level 3,Level 3")]
    public void The_panel_offers_the_three_least_upgraded_shapes_in_a_stable_order(string levels, string shapes, string labels)
    {
        using var game = Boot(0, levels);
        var gc = game.Controller;
        Assert.True(gc.Upgrades.ActiveSelf);
        game.Host.RunSeconds(AllCardsSettled);

        var expected = shapes.Split(' ').Select(Enum.Parse<Shape>).ToArray();
        Assert.Equal(expected, CardShapes(gc));
        Assert.Equal(labels.Split(','), gc.upgradeButtons.Select(c => c.levelText.Text));
        Assert.All(gc.upgradeButtons, c => Assert.Same(gc.shapeSprites[(int)c.shape], c.icon.Sprite));
    }

    [Fact]
    public void Cards_fill_one_by_one_one_second_after_the_set_up_then_every_half_second()
    {
        using var game = Boot(0, "*=3 SurfBoat=0 Train=1");
        var gc = game.Controller;
        // Before their first fill the cards show what a fresh game would.
        game.Host.RunSeconds(0.95f);
        Assert.Equal(new[] { Shape.Car, Shape.Human, Shape.Helicopter }, CardShapes(gc));
        // These three runs bring the clock to 1.05, 1.55 and 2.05 s, each just past one fill, so
        // exactly one more card changes each time.
        game.Host.RunSeconds(0.1f);
        Assert.Equal(new[] { Shape.SurfBoat, Shape.Human, Shape.Helicopter }, CardShapes(gc));
        game.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { Shape.SurfBoat, Shape.Train, Shape.Helicopter }, CardShapes(gc));
        game.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { Shape.SurfBoat, Shape.Train, Shape.Car }, CardShapes(gc));
    }

    [Fact]
    public void Before_the_third_level_there_is_no_upgrade_panel()
    {
        var store = KeyValueStore.InMemory(new DebugLog());
        store.WriteInt("FirstTime", 1);
        store.WriteInt("LevelNo", 1);
        store.WriteInt("UnlockedShapesCount", 2);
        using var game = new GameSceneFixture(store);
        // Waits as long as the cards would need, so a panel that opened late would be caught too.
        game.Host.RunSeconds(AllCardsSettled);
        Assert.False(game.Controller.Upgrades.ActiveSelf);
    }

    // Every shape at the same level, so the first card shows Car at that level. The default table has ten
    // prices from 50; the short tables stand for scene data with another maximum or a 0 price entry.
    [Theory]
    [InlineData(null, 0, 0, "Level 1", "50", true, false, 0f)]
    [InlineData(null, 0, 50, "Level 1", "50", true, true, 0f)]
    [InlineData(null, 3, 199, "Level 4", "200", true, false, 0.3f)]
    [InlineData(null, 10, 5000, "Max Level", "0", false, true, 1f)]
    [InlineData(new[] { 10, 20, 30, 40, 50 }, 4, 50, "Level 5", "50", true, true, 0.8f)]
    [InlineData(new[] { 10, 20, 30, 40, 50 }, 5, 0, "Max Level", "0", false, true, 1f)]
    [InlineData(new[] { 50, 0, 100 }, 1, 500, "Max Level", "0", false, true, 1f / 3)]
    public void A_card_shows_level_price_controls_and_stars(int[]? prices, int level, int balance,
        string levelLabel, string price, bool buyable, bool buyShown, float stars)
    {
        using var game = Boot(balance, $"*={level}", prices);
        game.Host.RunSeconds(AllCardsSettled);
        var card = game.Controller.upgradeButtons[0];

        Assert.Equal(Shape.Car, card.shape);
        Assert.Equal(levelLabel, card.levelText.Text);
        Assert.Equal(price, card.currencyText.Text);
        // Two separate conditions: the button is pressable while a further level is for sale, and
        // shown while the balance covers the price. With 199 against a price of 200 it is
        // pressable but gives way to the ad button; at the top level the price is 0, so it is
        // shown but cannot be pressed.
        Assert.Equal(buyable, card.upgradeButton.Pressable);
        Assert.Equal(buyShown, card.upgradeButton.Object.ActiveSelf);
        Assert.Equal(!buyShown, card.rewardedVideoBtn.ActiveSelf);
        // The stars show the level over the number of prices, so 3 of 10 gives 0.3. A 0 price
        // entry ends the upgrades early but does not fill the stars: level 1 of 3 stays at 1/3.
        Assert.Equal(stars, card.starImage.FillAmount, 1e-5f);

        // The button's first label carries its state but stays hidden: the price is what the player reads.
        var state = UiSearch.FindFirstTextLabel(card.upgradeButton)!;
        Assert.Equal(buyable ? "FREE" : "Max Level", state.Text);
        Assert.False(state.Object.ActiveInHierarchy);
        Assert.NotSame(card.currencyText, state);
    }

    [Fact]
    public void A_balance_below_the_price_offers_the_ad_and_a_granted_ad_raises_the_level_free()
    {
        // 40 is under the first price of 50 with every shape at level 0, so the ad button takes
        // the place of the buy button.
        using var game = Boot(40);
        game.Host.RunSeconds(AllCardsSettled);
        var gc = game.Controller;
        var card = gc.upgradeButtons[0];
        Assert.False(card.upgradeButton.Object.ActiveSelf);
        Assert.True(card.rewardedVideoBtn.ActiveSelf);

        // No ad service in this build: asking for the ad grants nothing.
        Assert.True(game.Host.Click(ControlNames.UpgradeFree1));
        game.Host.Step();
        Assert.Equal(0, game.Store.ReadInt("ShapeCar"));

        card.UpgradeLevelByVideo(); // the reward notice of a completed ad
        Assert.Equal(1, game.Store.ReadInt("ShapeCar"));
        Assert.Equal(40, game.Store.ReadInt("Milkshake"));
        Assert.Equal("Level 2", card.levelText.Text);
    }

    [Fact]
    public void Buying_pays_refreshes_every_card_shows_the_purchase_and_flips_to_the_least_upgraded_shape_off_the_panel()
    {
        // Cards: Car (0), Helicopter (0), Human (1, price 100). Off the panel Train (1) is the lowest.
        using var game = Boot(120, "*=2 Car=0 Helicopter=0 Human=1 Train=1");
        var gc = game.Controller;
        var (car, heli, human) = (gc.upgradeButtons[0], gc.upgradeButtons[1], gc.upgradeButtons[2]);
        // Before the panel fills them the cards lie face down: no icon, level, stars or price of an old shape.
        game.Host.Step();
        foreach (var card in gc.upgradeButtons)
        {
            Assert.True(card.cardBack!.ActiveInHierarchy);
            Assert.False(card.icon.Object.ActiveInHierarchy || card.levelText.Object.ActiveInHierarchy);
            Assert.False(card.currencyText.Object.ActiveInHierarchy || card.starImage.Object.ActiveInHierarchy);
        }
        game.Host.RunSeconds(AllCardsSettled);
        Assert.All(gc.upgradeButtons, c => Assert.False(c.cardBack!.ActiveInHierarchy));
        Assert.Equal(new[] { Shape.Car, Shape.Helicopter, Shape.Human }, CardShapes(gc));
        Assert.True(human.upgradeButton.Object.ActiveSelf);

        // 120 - 50 leaves 70. Store, balance label and the other cards are read without running
        // any further time, so the purchase has to refresh them all by itself.
        Assert.True(game.Host.Click(ControlNames.UpgradeBuy1));
        Assert.Equal(70, game.Store.ReadInt("Milkshake"));
        Assert.Equal(1, game.Store.ReadInt("ShapeCar"));
        Assert.Equal("70", gc.shakeCountText.Text);
        Assert.Equal("Level 2", car.levelText.Text);
        Assert.False(car.rewardedVideoBtn.ActiveSelf);   // it shows the purchase and sells nothing until it flips
        Assert.True(human.rewardedVideoBtn.ActiveSelf);  // 100 > 70
        Assert.True(heli.upgradeButton.Object.ActiveSelf); // 50 ≤ 70

        // The bought card shows its new level with its stars filled before it flips.
        game.Host.RunSeconds(1.1f);
        Assert.Equal(Shape.Car, car.shape);
        Assert.Equal("Level 2", car.levelText.Text);
        // One level of the ten in the default table, so 0.1.
        Assert.Equal(1f / gc.LevelUpgragesCurrency.Length, car.starImage.FillAmount, 1e-4f);
        Assert.Equal(0f, TurnDegrees(car.Anchor.Rotation), 1e-3f);

        // The clock is now 1.6 s past the purchase: the card is nearly edge-on and still carries
        // its old shape. By 1.8 s the shape has changed and by 2.4 s the card lies flat, so the
        // swap falls about where the face cannot be seen.
        game.Host.RunSeconds(0.5f);
        Assert.Equal(Shape.Car, car.shape);
        Assert.InRange(TurnDegrees(car.Anchor.Rotation), 60f, 89f);

        game.Host.RunSeconds(0.2f);
        Assert.Equal(Shape.Train, car.shape);
        // Train is stored at 1 as well, so the label reads the same as it did for the bought Car;
        // only the shape tells the two apart.
        Assert.Equal("Level 2", car.levelText.Text);

        game.Host.RunSeconds(0.6f);
        Assert.Equal(0f, TurnDegrees(car.Anchor.Rotation), 1e-3f);
        Assert.Equal(new[] { Shape.Train, Shape.Helicopter, Shape.Human }, CardShapes(gc));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_card_on_a_hidden_panel_sets_its_stars_at_once(bool tapBeforeFill)
    {
        using var game = Boot(0, "*=4");
        var card = game.Controller.upgradeButtons[0];
        if (tapBeforeFill) game.Tap(); // hides the panel before the first card is filled
        // Stops as soon as the card is filled, which happens on a hidden panel too. There the
        // stars must already stand at 4 of 10; on a visible panel their one-second rise has only
        // begun, hence at most 0.1.
        game.Host.RunUntil(() => card.levelText.Text == "Level 5", 120);
        Assert.Equal(!tapBeforeFill, game.Controller.Upgrades.ActiveSelf);
        if (tapBeforeFill) Assert.Equal(0.4f, card.starImage.FillAmount, 1e-6f);
        else Assert.InRange(card.starImage.FillAmount, 0f, 0.1f);
    }

    [Fact]
    public void Hiding_the_panel_mid_flip_leaves_the_card_facing_the_player()
    {
        using var game = Boot(500);
        game.Host.RunSeconds(AllCardsSettled);
        var card = game.Controller.upgradeButtons[1];
        Assert.True(game.Host.Click(ControlNames.UpgradeBuy2));
        game.Host.RunSeconds(1.5f);
        // Confirms that the flip is under way; without it the test would also pass on a card that
        // had not begun to turn.
        Assert.True(TurnDegrees(card.Anchor.Rotation) > 10f);

        game.Tap();
        // Read straight after the tap, with no seconds run in which the flip could finish by
        // itself, so hiding the panel has to reset the rotation.
        Assert.Equal(0f, TurnDegrees(card.Anchor.Rotation), 1e-3f);
    }

    [Fact]
    public void A_shape_value_out_of_range_shows_the_human()
    {
        using var game = Boot(0);
        game.Host.RunSeconds(AllCardsSettled);
        var card = game.Controller.upgradeButtons[2];
        // C# casts any int to an enum without a check, so SetShape has to replace 42 before it
        // serves as an index into shapeSprites.
        card.SetShape((Shape)42);
        Assert.Equal(Shape.Human, card.shape);
        Assert.Same(game.Controller.shapeSprites[(int)Shape.Human], card.icon.Sprite);
    }
}
