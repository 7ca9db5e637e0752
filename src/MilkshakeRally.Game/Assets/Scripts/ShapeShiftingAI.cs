using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>A rival's racer (yellow, green or red). It chooses its own shapes as it races.</summary>
public sealed class ShapeShiftingAI : Component
{
    /// <summary>Tuning, models and motion shared with the player.</summary>
    public readonly ShapeShifter racer;

    public float decisionInterval = 2;
    public float lastDecisionTime = 0;
    public LayerMask DecisionLayersToDetect;
    private AnchorPoint? decisionTransform;
    public float forwardlayersDetectionlength;
    public float downwardlayersDetectionlength;
    public bool inRace = false;

    public ShapeShiftingAI()
    {
        racer = new ShapeShifter(this, RacerRole.Rival);
        racer.ShapeTaken = OnShapeTaken;
    }

    public float moveSpeed
    {
        get => racer.moveSpeed;
        set => racer.moveSpeed = value;
    }

    public AudioSource source => racer.source;

    public Shape shape => racer.shape;

    protected override void OnFirstFrame()
    {
        racer.CaptureLane();
        // Until its first transition a rival probes from the origin of the shape it stands in.
        decisionTransform ??= OriginFor(racer.shape) ?? Anchor;
    }

    protected override void OnFrame()
    {
        if (GameController.instance is not { isRaceStarted: true }) return;
        racer.MoveInShape();
        if (Time.GameTime - lastDecisionTime > decisionInterval)
        {
            MakeDecision();
            lastDecisionTime = Time.GameTime;
        }
        racer.LateralLock();
    }

    protected override void OnTriggerEntry(Collider trigger)
    {
        if (trigger.Object.Tag != "finish" || !inRace) return;
        inRace = false;
        GameController.instance?.AICompletedLevel(this);
    }

    protected override void OnMoverHit(in MoverHit hit) => racer.HandleMoverHit(hit);

    /// <summary>The decision probes' origin follows the shape; for some shapes the previous origin stays.</summary>
    private void OnShapeTaken(Shape s)
    {
        if (OriginFor(s) is { } origin) decisionTransform = origin;
    }

    private AnchorPoint? OriginFor(Shape s) => s switch
    {
        Shape.Human or Shape.Glider => Anchor,
        Shape.Car => racer.carRaycastPoint,
        Shape.Helicopter => racer.helicopterRaycastPoint,
        Shape.Boat => racer.boatRaycastPoint,
        Shape.MonsterTruck => racer.monsterTruckRaycastPoint,
        Shape.Cycle => racer.cycleRaycastPoint,
        Shape.Driller => racer.drillerRaycastPoint,
        Shape.Scooty => racer.scootyRaycastPoint,
        _ => null,
    };

    /// <summary>The probe origin of the next decision.</summary>
    public AnchorPoint? DecisionOrigin => decisionTransform;

    // ---- decisions ----

    /// <summary>Below this speed a rival that cannot get its preferred shape tries a random offered one.</summary>
    private const float StuckSpeed = 1f;

    public void MakeDecision()
    {
        var origin = decisionTransform ?? Anchor;
        var ahead = racer.RaycastAndDetectLayer(origin.Position, origin.Forward, forwardlayersDetectionlength, DecisionLayersToDetect);
        var below = racer.RaycastAndDetectLayer(origin.Position, -origin.Up, downwardlayersDetectionlength, DecisionLayersToDetect);

        if (ahead.HasHit)
        {
            switch (ahead.Object!.LayerName)
            {
                case "Stairs": Prefer(Shape.Human); break;
                case "Blocker": Prefer(Shape.Helicopter); break;
                case "Stone": Prefer(Shape.Driller); break;
                case "Bridge": Prefer(Shape.Cycle, Shape.Scooty); break;
                case "Ramp": CheckAndSwitchToFastVehicle(); break;
            }
            return;
        }
        if (below.HasHit)
        {
            switch (below.Object!.LayerName)
            {
                case "Road": CheckAndSwitchToFastVehicle(); break;
                case "Stairs": Prefer(Shape.Human, Shape.Helicopter); break;
                case "Ramp": PreferOrRandom(Shape.Glider); break;
                case "Sea": Prefer(Shape.Boat, Shape.SurfBoat); break;
                case "Sand": Prefer(Shape.MonsterTruck, Shape.Human); break;
                case "Bridge": PreferOrRandom(Shape.Cycle, Shape.Scooty); break;
                case "Blocker": Prefer(Shape.Helicopter); break;
                case "Ice": Prefer(Shape.SnowBike); break;
                case "railway": Prefer(Shape.Train); break;
            }
            return;
        }
        if (IsOffered(Shape.Glider)) SwitchShape((int)Shape.Glider);
        else if (IsOffered(Shape.Car)) SwitchShape((int)Shape.Car);
        else SwitchToRandomOffered();
    }

    private static readonly Shape[] FastVehicles =
        { Shape.Car, Shape.MonsterTruck, Shape.Scooty, Shape.Cycle, Shape.Driller, Shape.Human };

    public void CheckAndSwitchToFastVehicle()
    {
        foreach (var s in FastVehicles)
        {
            if (!IsOffered(s)) continue;
            SwitchShape((int)s);
            return;
        }
        SwitchToRandomOffered();
    }

    /// <summary>The first offered of the preferred shapes, else the stuck rule.</summary>
    private void Prefer(Shape first, Shape? second = null)
    {
        if (TrySwitch(first, second)) return;
        if (racer.moveSpeed < StuckSpeed) SwitchToRandomOffered();
    }

    /// <summary>The first offered of the preferred shapes, else a random offered one whatever the speed.</summary>
    private void PreferOrRandom(Shape first, Shape? second = null)
    {
        if (!TrySwitch(first, second)) SwitchToRandomOffered();
    }

    private bool TrySwitch(Shape first, Shape? second)
    {
        if (IsOffered(first)) SwitchShape((int)first);
        else if (second is { } s && IsOffered(s)) SwitchShape((int)s);
        else return false;
        return true;
    }

    private static bool IsOffered(Shape s) => GameController.instance?.selectedShapes.Contains((int)s) ?? false;

    private void SwitchToRandomOffered()
    {
        var offered = GameController.instance?.selectedShapes;
        if (offered is null || offered.Count == 0) return;
        SwitchShape(offered[Random.Range(0, offered.Count)]);
    }

    public void SwitchShape(int _shape) => racer.SwitchShape(_shape);

    public void TurnOnCarControls() => racer.TurnOnCarControls();

    public void TurnOffCarControls() => racer.TurnOffCarControls();

    public void UpdateAdditionalSpeeds() => racer.UpdateAdditionalSpeeds();

    /// <summary>Starts the decision clock at the race start and marks the rival as racing.</summary>
    public void SetLastDecisionTime()
    {
        lastDecisionTime = Time.GameTime;
        inRace = true;
    }
}
