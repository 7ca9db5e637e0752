namespace MilkshakeRally.Game.Progression;

/// <summary>
/// Which shapes the upgrade panel offers: the least-upgraded ones, read from the per-shape level keys, in a
/// fixed order among equals. <see cref="GameController"/> keeps the operations that fill the cards.
/// </summary>
public sealed class UpgradeOrder
{
    /// <summary>The order in which shapes are ranked; equal levels keep it (Car comes first).</summary>
    public static readonly Shape[] Order =
    {
        Shape.Car, Shape.Human, Shape.Helicopter, Shape.Glider, Shape.Boat, Shape.MonsterTruck,
        Shape.Cycle, Shape.Driller, Shape.Scooty, Shape.SnowBike, Shape.Train, Shape.SurfBoat,
    };

    private readonly Progress _progress;

    /// <summary>Upgrade levels as last read, per shape.</summary>
    private Dictionary<Shape, int>? shapeLevels;

    public UpgradeOrder(Progress progress) => _progress = progress;

    /// <summary>Reads every shape's level and returns the <paramref name="count"/> lowest, lowest first.</summary>
    public List<KeyValuePair<Shape, int>> ReadLowest(int count)
    {
        var levels = shapeLevels = ReadShapeLevels();
        // OrderBy is stable: shapes of equal level keep the order above.
        return Order
            .Select(s => new KeyValuePair<Shape, int>(s, levels[s]))
            .OrderBy(e => e.Value)
            .Take(count)
            .ToList();
    }

    /// <summary>
    /// The shape a card takes after <paramref name="updated"/> was upgraded: the least-upgraded shape for which
    /// <paramref name="isOnCard"/> is false (the first in <see cref="Order"/> among equals), or Car when every
    /// shape is on a card.
    /// </summary>
    public Shape NextMinimum(Shape updated, Func<Shape, bool> isOnCard)
    {
        shapeLevels ??= ReadShapeLevels();
        shapeLevels[updated] = _progress.ShapeLevel(updated);

        bool found = false;
        var best = Shape.Car;
        int bestLevel = 0;
        foreach (var s in Order)
        {
            if (isOnCard(s)) continue;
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
        var levels = new Dictionary<Shape, int>(Order.Length);
        foreach (var s in Order) levels[s] = _progress.ShapeLevel(s);
        return levels;
    }
}
