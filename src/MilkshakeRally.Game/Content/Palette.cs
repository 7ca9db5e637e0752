using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Game.Content;

/// <summary>The game's colours: one per terrain (icons share them), the four racers, and the interface.</summary>
public static class Palette
{
    public static readonly Color4 Road = Color4.FromBytes(84, 88, 96);
    public static readonly Color4 RoadDash = Color4.FromBytes(245, 245, 240);
    public static readonly Color4 Stairs = Color4.FromBytes(240, 136, 40);
    public static readonly Color4 WallRed = Color4.FromBytes(214, 48, 49);
    public static readonly Color4 WallWhite = Color4.FromBytes(245, 240, 235);
    public static readonly Color4 Ramp = Color4.FromBytes(250, 204, 36);
    public static readonly Color4 RampStripe = Color4.FromBytes(40, 40, 40);
    public static readonly Color4 Sea = Color4.FromBytes(30, 136, 229);
    public static readonly Color4 SeaLight = Color4.FromBytes(100, 190, 245);
    public static readonly Color4 Sand = Color4.FromBytes(214, 170, 90);
    public static readonly Color4 Wood = Color4.FromBytes(150, 100, 58);
    public static readonly Color4 WoodDark = Color4.FromBytes(110, 70, 40);
    public static readonly Color4 Stone = Color4.FromBytes(128, 128, 136);
    public static readonly Color4 StoneDark = Color4.FromBytes(90, 90, 98);
    public static readonly Color4 Ice = Color4.FromBytes(200, 235, 250);
    public static readonly Color4 Sleeper = Color4.FromBytes(112, 76, 50);
    public static readonly Color4 Steel = Color4.FromBytes(190, 195, 205);
    public static readonly Color4 Grass = Color4.FromBytes(110, 190, 90);
    public static readonly Color4 Milkshake = Color4.FromBytes(255, 150, 200);

    public static readonly Color4 Player = Color4.FromBytes(40, 110, 240);
    public static readonly Color4 Yellow = Color4.FromBytes(250, 210, 30);
    public static readonly Color4 GreenRival = Color4.FromBytes(50, 190, 80);
    public static readonly Color4 RedRival = Color4.FromBytes(230, 50, 50);

    public static readonly Color4 Panel = new(0.07f, 0.09f, 0.16f, 0.82f);

    /// <summary>Dialogs (the unlock screen, the level-complete panel, popups): opaque, so nothing shows through.</summary>
    public static readonly Color4 Dialog = Color4.FromBytes(24, 30, 52);

    /// <summary>The body of a dialog's quiet choice ("Later", "No thanks", "Cancel"), clear of the dialog behind it.</summary>
    public static readonly Color4 Secondary = Color4.FromBytes(66, 80, 118);

    /// <summary>A line that says something went wrong, on a dialog (contrast over 9:1 on <see cref="Dialog"/>).</summary>
    public static readonly Color4 Warning = Color4.FromBytes(255, 205, 90);

    /// <summary>Hint lines: light grey, over 4.5:1 on <see cref="Dialog"/> and on <see cref="Panel"/> over the sky.</summary>
    public static readonly Color4 Hint = Color4.FromBytes(215, 222, 235);
    /// <summary>The main choice's body and the bars: a raspberry pink that white captions stand out on (4.5:1).</summary>
    public static readonly Color4 Accent = Color4.FromBytes(214, 51, 132);

    /// <summary>The body of a going-on choice ("Continue", "Claim!", buying): a green that white captions stand out on.</summary>
    public static readonly Color4 Go = Color4.FromBytes(28, 132, 56);
    public static readonly Color4 Text = Color4.White;

    /// <summary>The colour of the terrain a shape is made for.</summary>
    public static Color4 TerrainOf(Shape s) => s switch
    {
        Shape.Human => Stairs,
        Shape.Car => Road,
        Shape.Helicopter => WallRed,
        Shape.Glider => Ramp,
        Shape.Boat or Shape.SurfBoat => Sea,
        Shape.MonsterTruck => Sand,
        Shape.Cycle or Shape.Scooty => Wood,
        Shape.Driller => Stone,
        Shape.SnowBike => Ice,
        Shape.Train => Sleeper,
        _ => Road,
    };

    /// <summary>The racers' colours in the order player, yellow, green, red.</summary>
    public static readonly Color4[] Racers = { Player, Yellow, GreenRival, RedRival };
}
