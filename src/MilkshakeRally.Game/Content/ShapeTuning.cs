using System.Numerics;
using MilkshakeRally.Game.Racing;
using MilkshakeRally.Game.Track;
using MilkshakeRally.Platform.Physics;

namespace MilkshakeRally.Game.Content;

/// <summary>
/// The tuning of all twelve shapes in one place: speeds, the own, reducer and blocker layers each shape reads,
/// probe anchors and lengths, and the rivals' decision probes. <see cref="RacerFactory"/> applies it to every
/// racer. docs/terrain.md explains the choices and shows the balance table they give.
/// <para>
/// The rule behind the masks: a shape is fast only on the terrain made for it. Every other terrain is in its
/// reducer layers (it crawls) or in its blocker layers (it stops), because a vehicle on ground of no listed kind
/// runs at full speed, and the human, driller and scooty crawl at 3 on reducing ground. The helicopter's speed
/// never drops over open ground, so it is kept below every other shape's speed on its own terrain, by a margin.
/// </para>
/// </summary>
public static class ShapeTuning
{
    // ---- the terrain layers ----

    private static LayerMask L(int layer) => LayerMask.FromLayer(layer);

    public static readonly LayerMask Road = L(GameLayers.Road);
    public static readonly LayerMask Ramp = L(GameLayers.Ramp);
    public static readonly LayerMask Stairs = L(GameLayers.Stairs);
    public static readonly LayerMask Blocker = L(GameLayers.Blocker);
    public static readonly LayerMask Stone = L(GameLayers.Stone);
    public static readonly LayerMask Bridge = L(GameLayers.Bridge);
    public static readonly LayerMask Sea = L(GameLayers.Sea);
    public static readonly LayerMask Sand = L(GameLayers.Sand);
    public static readonly LayerMask Ice = L(GameLayers.Ice);
    public static readonly LayerMask Railway = L(GameLayers.Railway);

    /// <summary>Every surface a track piece is made of.</summary>
    public static readonly LayerMask AllTerrain = Road | Ramp | Stairs | Blocker | Stone | Bridge | Sea | Sand | Ice | Railway;

    /// <summary>
    /// What stops every wheeled vehicle: steps it cannot climb and walls. Not stones: the rocky ground around the
    /// boulders is "Stone" too, and a car stopped over it by its look below would see nothing a rival decides on.
    /// It crawls up to a boulder instead, where a rival sees the stone ahead.
    /// </summary>
    private static readonly LayerMask VehicleBlockers = Stairs | Blocker;

    /// <summary>Everything but <paramref name="own"/> and <paramref name="blocker"/>: where a shape crawls.</summary>
    private static LayerMask Rest(LayerMask own, LayerMask blocker = default) => AllTerrain & ~own & ~blocker;

    // ---- one row per shape ----

    /// <summary>
    /// One shape's tuning. <paramref name="Reduced"/> is the vehicles' reduced speed and the surf boat's speed off
    /// water (the human, driller and scooty crawl at a fixed 3); the probe anchor is relative to the racer's feet.
    /// </summary>
    public readonly record struct Row(
        Shape Shape, float Speed, float Reduced,
        LayerMask Own, LayerMask Reducer, LayerMask Blocker,
        Vector3 Probe, float ForwardLength, float DownLength);

    /// <summary>Entry v is shape v.</summary>
    public static readonly Row[] Rows =
    {
        //   shape               speed  reduced  own      reducer                          blocker                   probe anchor               fwd   down
        new(Shape.Human,         6.5f,  0,       Stairs,  Rest(Stairs),                    default,                  new(0, 1.0f, ProbeZ),        0,    2),
        new(Shape.Car,           12f,   2,       Road,    Rest(Road, VehicleBlockers),     VehicleBlockers,          new(0, 0.6f, ProbeZ),        5,    VehicleDown),
        new(Shape.Helicopter,    4.5f,  0,       AllTerrain, default,                      default,                  new(0, 0.2f, ProbeZ),        10,   10),
        new(Shape.Glider,        12f,   0,       Ramp,    default,                         default,                  default,                   0,    1),
        new(Shape.Boat,          11f,   0,       Sea,     default,                         Blocker,                  new(0, 0.6f, ProbeZ),        2,    2),
        new(Shape.MonsterTruck,  10f,   2,       Sand,    Rest(Sand, VehicleBlockers | Ramp), VehicleBlockers | Ramp, new(0, 1.2f, ProbeZ),        5,    VehicleDownMT),
        new(Shape.Cycle,         10f,   2,       Bridge,  Rest(Bridge, VehicleBlockers),   VehicleBlockers,          new(0, 0.6f, ProbeZ),        5,    VehicleDown),
        new(Shape.Driller,       7f,    0,       Stone,   Rest(Stone, Blocker),            Blocker,                  new(0, 0.8f, ProbeZ),        1,    2),
        new(Shape.Scooty,        8f,    0,       Bridge,  Rest(Bridge),                    Blocker,                  new(0, 0.7f, ProbeZ),        1,    2),
        new(Shape.SnowBike,      10f,   2,       Ice,     Rest(Ice, VehicleBlockers),      VehicleBlockers,          new(0, 0.6f, ProbeZ),        5,    VehicleDown),
        new(Shape.Train,         12f,   2,       Railway, Rest(Railway, VehicleBlockers),  VehicleBlockers,          new(0, 0.6f, ProbeZ),        5,    VehicleDown),
        new(Shape.SurfBoat,      9f,    2,       Sea,     default,                         Blocker | Stairs,         new(0, 0.6f, ProbeZ),        3,    2),
    };

    /// <summary>
    /// How far ahead of the feet every probe anchor sits: inside the racer's own capsule, so an anchor never pokes
    /// into a boulder or a wall the racer leans on (a ray that starts inside a collider does not see it).
    /// </summary>
    public const float ProbeZ = 0.4f;

    /// <summary>
    /// How far below its probe anchor a vehicle reads the ground: to 0.2 under its feet. On reducing ground the
    /// vehicle's vertical speed follows its heading, so a longer look would hold it level in the air wherever the
    /// ground falls away (off a ramp's lip it floated over the whole slope); with this one it falls until its
    /// wheels are nearly down again, then rolls on.
    /// </summary>
    public const float VehicleDown = 0.8f, VehicleDownMT = 1.4f;

    // ---- what the rows do not cover ----

    /// <summary>
    /// The helicopter's flying height above what lies below or ahead, and how fast it gets there. Its probes sit
    /// just above its skids, so anything ahead that would catch its body is seen and climbed.
    /// </summary>
    public const float HoverHeight = 3f, HeightSmoothing = 5f;

    /// <summary>
    /// How far the helicopter's probe anchor looks down from level, in degrees. It climbs only while its look ahead
    /// meets the wall; looking level from just above its skids it lost the wall when its feet came level with the
    /// top and crept over it on the mover's step. Tipped down, the look still meets the wall's top from above, so the
    /// climb goes on until the helicopter is well clear. Flat ground the look meets far ahead gives the same height as
    /// the ground below; the rivals' 6-long decision look ahead from this anchor stays short of flat ground at the
    /// hover height, so a flying rival still decides by what lies below.
    /// </summary>
    public const float HelicopterProbePitch = 20f;

    /// <summary>The glider's pull while gliding: weak enough that it sails far off a ramp's edge.</summary>
    public const float GlideGravity = 0.4f;

    /// <summary>
    /// What the glider brakes near: every terrain but its own ramps. A glider that turns on a ramp's deck (as rivals
    /// do) skims on at full speed instead of crawling to its edge.
    /// </summary>
    public static readonly LayerMask GliderGround = AllTerrain & ~Ramp;

    /// <summary>How high the boats float above the water.</summary>
    public const float BoatHoverHeight = 0.5f;

    /// <summary>The rivals' decision probes: long enough ahead to see a wall or stairs in time, and down to find the
    /// ground from a helicopter's hover height.</summary>
    public const float DecisionForwardLength = 6f, DecisionDownLength = 12f;

    /// <summary>What the rivals' decision probes see.</summary>
    public static readonly LayerMask DecisionLayers = AllTerrain;

    /// <summary>Where the shape's probes start, relative to the racer's feet.</summary>
    public static Vector3 ProbeOffset(Shape s) => Rows[(int)s].Probe;

    /// <summary>
    /// Sets every shape's speeds, masks and probe lengths on <paramref name="r"/>; every full and reduced speed is
    /// multiplied by <paramref name="speedFactor"/> (a rival's character; 1 for the player).
    /// </summary>
    public static void Apply(ShapeShifter r, float speedFactor = 1f)
    {
        var human = Rows[(int)Shape.Human];
        r.humanSpeed = human.Speed;
        r.humanRaycastLength = human.DownLength;
        r.humanReducerLayer = human.Reducer;

        Vehicle(Rows[(int)Shape.Car], out r.carSpeed, out r.carReducedSpeed, out r.carForwardRaycastLength,
            out r.carDownRaycastLength, out r.carBlockerLayer, out r.carReducerLayer, out r.carLayer);

        var heli = Rows[(int)Shape.Helicopter];
        r.helicopterSpeed = heli.Speed;
        r.hoverHeight = HoverHeight;
        r.heightSmoothing = HeightSmoothing;
        r.helicopterForwardLength = heli.ForwardLength;
        r.helicopterDownwardLength = heli.DownLength;
        r.helicopterLayerMask = heli.Own;
        r.helicopterBlockerLayerMask = heli.Blocker;

        var boat = Rows[(int)Shape.Boat];
        r.boatMaxSpeed = boat.Speed;
        r.boatForwardRaycastLength = boat.ForwardLength;
        r.boatDownRaycastLength = boat.DownLength;
        r.boatLayerMask = boat.Own;
        r.boatBlockerLayerMask = boat.Blocker;
        r.boatHoverHeight = BoatHoverHeight;

        var glider = Rows[(int)Shape.Glider];
        r.gliderMaxSpeed = glider.Speed;
        r.glideGravity = GlideGravity;
        r.groundRaycstDistance = glider.DownLength;
        r.groundLayerMask = GliderGround;

        Vehicle(Rows[(int)Shape.MonsterTruck], out r.monsterTruckSpeed, out r.monsterTruckReducedSpeed,
            out r.monsterTruckForwardRaycastLength, out r.monsterTruckDownRaycastLength, out r.monsterTruckBlockerLayer,
            out r.monsterTruckReducerLayer, out r.monsterTruckLayer);

        var driller = Rows[(int)Shape.Driller];
        r.drillerSpeed = driller.Speed;
        r.drillerRaycastLength = driller.DownLength;
        r.drillerReducerLayer = driller.Reducer;
        r.drillerBlockerLayer = driller.Blocker;

        var scooty = Rows[(int)Shape.Scooty];
        r.scootySpeed = scooty.Speed;
        r.scootyRaycastLength = scooty.DownLength;
        r.scootyBlockerLayer = scooty.Blocker;
        r.scootyReducerLayer = scooty.Reducer;

        Vehicle(Rows[(int)Shape.Cycle], out r.cycleSpeed, out r.cycleReducedSpeed, out r.cycleForwardRaycastLength,
            out r.cycleDownRaycastLength, out r.cycleBlockerLayer, out r.cycleReducerLayer, out r.cycleLayer);
        Vehicle(Rows[(int)Shape.SnowBike], out r.snowBikeSpeed, out r.snowBikeReducedSpeed, out r.snowBikeForwardRaycastLength,
            out r.snowBikeDownRaycastLength, out r.snowBikeBlockerLayer, out r.snowBikeReducerLayer, out r.snowBikeLayer);
        Vehicle(Rows[(int)Shape.Train], out r.trainSpeed, out r.trainReducedSpeed, out r.trainForwardRaycastLength,
            out r.trainDownRaycastLength, out r.trainBlockerLayer, out r.trainReducerLayer, out r.trainLayer);

        var surf = Rows[(int)Shape.SurfBoat];
        r.surfBoardSpeed = surf.Speed;
        r.surfBoardReducedSpeed = surf.Reduced;
        r.surfBoardForwardRaycastLength = surf.ForwardLength;
        r.surfBoardDownRaycastLength = surf.DownLength;
        r.surfBoardBlockerLayer = surf.Blocker;
        r.surfBoardLayer = surf.Own;
        r.surfBoadHoverHeight = BoatHoverHeight;
        if (speedFactor != 1f) Scale(r, speedFactor);
    }

    private static void Scale(ShapeShifter r, float k)
    {
        r.humanSpeed *= k;
        r.carSpeed *= k;
        r.carReducedSpeed *= k;
        r.helicopterSpeed *= k;
        r.boatMaxSpeed *= k;
        r.gliderMaxSpeed *= k;
        r.monsterTruckSpeed *= k;
        r.monsterTruckReducedSpeed *= k;
        r.drillerSpeed *= k;
        r.scootySpeed *= k;
        r.cycleSpeed *= k;
        r.cycleReducedSpeed *= k;
        r.snowBikeSpeed *= k;
        r.snowBikeReducedSpeed *= k;
        r.trainSpeed *= k;
        r.trainReducedSpeed *= k;
        r.surfBoardSpeed *= k;
        r.surfBoardReducedSpeed *= k;
    }

    /// <summary>Sets a rival's decision probes.</summary>
    public static void ApplyDecisions(ShapeShiftingAI ai)
    {
        ai.DecisionLayersToDetect = DecisionLayers;
        ai.forwardlayersDetectionlength = DecisionForwardLength;
        ai.downwardlayersDetectionlength = DecisionDownLength;
    }

    private static void Vehicle(in Row row, out float speed, out float reduced, out float forward, out float down,
        out LayerMask blocker, out LayerMask reducer, out LayerMask own)
    {
        speed = row.Speed;
        reduced = row.Reduced;
        forward = row.ForwardLength;
        down = row.DownLength;
        blocker = row.Blocker;
        reducer = row.Reducer;
        own = row.Own;
    }
}
