using MilkshakeRally.Game.Track;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Game.Racing;

/// <summary>
/// The rivals' rules for picking a shape from what their two probes see, among the shapes a level offers.
/// Pure, so the rivals and the autoplay bot read the track the same way.
/// </summary>
public static class ShapeDecisions
{
    /// <summary>Below this speed a racer that cannot get its preferred shape tries a random offered one.</summary>
    public const float StuckSpeed = 1f;

    // Constant data in the assembly: no array is made, not even the first time a rival looks.
    private static ReadOnlySpan<Shape> FastVehicles =>
        [Shape.Car, Shape.MonsterTruck, Shape.Scooty, Shape.Cycle, Shape.Driller, Shape.Human];

    /// <summary>
    /// The shape asked for, or null for no change. <paramref name="ahead"/> and <paramref name="below"/> are the
    /// layer names the forward and downward probes hit (null for a miss); a forward hit always decides.
    /// </summary>
    public static int? Choose(string? ahead, string? below, IReadOnlyList<int> offered, float moveSpeed, RandomSource random) =>
        Choose(LayerOrNone(ahead), LayerOrNone(below), offered, moveSpeed, random);

    /// <summary>
    /// The shape asked for, or null for no change. <paramref name="ahead"/> and <paramref name="below"/> are the
    /// layers the forward and downward probes hit (<see cref="GameLayers.None"/> for a miss); a forward hit always decides.
    /// </summary>
    public static int? Choose(int ahead, int below, IReadOnlyList<int> offered, float moveSpeed, RandomSource random)
    {
        if (ahead != GameLayers.None)
        {
            return ahead switch
            {
                GameLayers.Stairs => Prefer(offered, moveSpeed, random, Shape.Human),
                GameLayers.Blocker => Prefer(offered, moveSpeed, random, Shape.Helicopter),
                GameLayers.Stone => Prefer(offered, moveSpeed, random, Shape.Driller),
                GameLayers.Bridge => Prefer(offered, moveSpeed, random, Shape.Cycle, Shape.Scooty),
                GameLayers.Ramp => FastestVehicle(offered, random),
                _ => null,
            };
        }
        if (below != GameLayers.None)
        {
            return below switch
            {
                GameLayers.Road => FastestVehicle(offered, random),
                GameLayers.Stairs => Prefer(offered, moveSpeed, random, Shape.Human, Shape.Helicopter),
                GameLayers.Ramp => PreferOrRandom(offered, random, Shape.Glider),
                GameLayers.Sea => Prefer(offered, moveSpeed, random, Shape.Boat, Shape.SurfBoat),
                GameLayers.Sand => Prefer(offered, moveSpeed, random, Shape.MonsterTruck, Shape.Human),
                GameLayers.Bridge => PreferOrRandom(offered, random, Shape.Cycle, Shape.Scooty),
                GameLayers.Blocker => Prefer(offered, moveSpeed, random, Shape.Helicopter),
                GameLayers.Ice => Prefer(offered, moveSpeed, random, Shape.SnowBike),
                GameLayers.Railway => Prefer(offered, moveSpeed, random, Shape.Train),
                _ => null,
            };
        }
        if (IsOffered(offered, Shape.Glider)) return (int)Shape.Glider;
        if (IsOffered(offered, Shape.Car)) return (int)Shape.Car;
        return RandomOffered(offered, random);
    }

    // A hit on an object of an unnamed layer is still a hit (it decides nothing); only null is a miss.
    private static int LayerOrNone(string? name) =>
        name is null ? GameLayers.None : Layers.IndexOf(name) is var i and >= 0 ? i : Layers.Count;

    /// <summary>The first offered of car, monster truck, scooty, cycle, driller, human; else a random offered shape.</summary>
    public static int? FastestVehicle(IReadOnlyList<int> offered, RandomSource random)
    {
        foreach (var s in FastVehicles)
            if (IsOffered(offered, s)) return (int)s;
        return RandomOffered(offered, random);
    }

    /// <summary>The first offered of the preferred shapes, else the stuck rule: random only when nearly stopped.</summary>
    private static int? Prefer(IReadOnlyList<int> offered, float moveSpeed, RandomSource random, Shape first, Shape? second = null) =>
        FirstOffered(offered, first, second) ?? (moveSpeed < StuckSpeed ? RandomOffered(offered, random) : null);

    /// <summary>The first offered of the preferred shapes, else a random offered one whatever the speed.</summary>
    private static int? PreferOrRandom(IReadOnlyList<int> offered, RandomSource random, Shape first, Shape? second = null) =>
        FirstOffered(offered, first, second) ?? RandomOffered(offered, random);

    private static int? FirstOffered(IReadOnlyList<int> offered, Shape first, Shape? second)
    {
        if (IsOffered(offered, first)) return (int)first;
        if (second is { } s && IsOffered(offered, s)) return (int)s;
        return null;
    }

    /// <summary>
    /// Where a racer's decision probes start for a shape: its own anchor on foot and gliding, the shape's probe
    /// anchor for most shapes, and null (keep the previous origin) for the snow bike, the train and the surf boat.
    /// </summary>
    public static AnchorPoint? ProbeOriginFor(ShapeShifter racer, AnchorPoint own, Shape s) => s switch
    {
        Shape.Human or Shape.Glider => own,
        Shape.Car => racer.carRaycastPoint,
        Shape.Helicopter => racer.helicopterRaycastPoint,
        Shape.Boat => racer.boatRaycastPoint,
        Shape.MonsterTruck => racer.monsterTruckRaycastPoint,
        Shape.Cycle => racer.cycleRaycastPoint,
        Shape.Driller => racer.drillerRaycastPoint,
        Shape.Scooty => racer.scootyRaycastPoint,
        _ => null,
    };

    public static bool IsOffered(IReadOnlyList<int> offered, Shape s)
    {
        for (int i = 0; i < offered.Count; i++)
            if (offered[i] == (int)s) return true;
        return false;
    }

    private static int? RandomOffered(IReadOnlyList<int> offered, RandomSource random) =>
        offered.Count == 0 ? null : offered[random.Range(0, offered.Count)];
}
