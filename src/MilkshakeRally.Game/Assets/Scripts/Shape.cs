namespace MilkshakeRally.Game;

/// <summary>
/// The racer shapes. The value is an index everywhere: templates, icons, models and sounds of shape v
/// sit at entry v of their arrays, and shapes unlock in the order of their values.
/// </summary>
public enum Shape
{
    Human = 0,
    Car = 1,
    Helicopter = 2,
    Glider = 3,
    Boat = 4,
    MonsterTruck = 5,
    Cycle = 6,
    Driller = 7,
    Scooty = 8,
    SnowBike = 9,
    Train = 10,
    SurfBoat = 11,
}
