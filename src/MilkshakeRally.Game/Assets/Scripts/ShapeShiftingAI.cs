using MilkshakeRally.Game.Racing;
using MilkshakeRally.Game.Track;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>A rival's racer (yellow, green or red). It chooses its own shapes as it races.</summary>
public sealed class ShapeShiftingAI : Component, ITriggerEntryHandler, IMoverHitHandler
{
    /// <summary>Tuning, models and motion shared with the player.</summary>
    public readonly ShapeShifter racer;

    public float decisionInterval = 2;
    /// <summary>Shifts the start of the decision clock at the race start (the rival's character; 0 by default).</summary>
    public float firstDecisionOffset = 0;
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
        // No transition has chosen an origin yet: probe from the one of the shape the rival stands in, which
        // is its own anchor for the human it starts every level as.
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

    public void OnTriggerEntry(Collider trigger)
    {
        if (trigger.Object.Tag != "finish" || !inRace) return;
        inRace = false;
        GameController.instance?.AICompletedLevel(this);
    }

    public void OnMoverHit(in MoverHit hit) => racer.HandleMoverHit(hit);

    /// <summary>The decision probes' origin follows the shape; for some shapes the previous origin stays.</summary>
    private void OnShapeTaken(Shape s)
    {
        if (OriginFor(s) is { } origin) decisionTransform = origin;
    }

    private AnchorPoint? OriginFor(Shape s) => ShapeDecisions.ProbeOriginFor(racer, Anchor, s);

    /// <summary>The probe origin of the next decision.</summary>
    public AnchorPoint? DecisionOrigin => decisionTransform;

    // ---- decisions ----

    /// <summary>Probes ahead and below, then asks for the shape the rules pick for what was seen, if any.</summary>
    public void MakeDecision()
    {
        var origin = decisionTransform ?? Anchor;
        // Both probes are cast before either is looked at.
        var ahead = racer.RaycastAndDetectLayer(origin.Position, origin.Forward, forwardlayersDetectionlength, DecisionLayersToDetect);
        var below = racer.RaycastAndDetectLayer(origin.Position, -origin.Up, downwardlayersDetectionlength, DecisionLayersToDetect);
        var offered = Offered;
        if (offered is null) return;
        if (ShapeDecisions.Choose(GameLayers.Of(ahead), GameLayers.Of(below), offered, racer.moveSpeed, Random) is { } shape)
            SwitchShape(shape);
    }

    /// <summary>The first offered of car, monster truck, scooty, cycle, driller, human; else a random offered shape.</summary>
    public void CheckAndSwitchToFastVehicle()
    {
        if (Offered is { } offered && ShapeDecisions.FastestVehicle(offered, Random) is { } shape) SwitchShape(shape);
    }

    private static List<int>? Offered => GameController.instance?.selectedShapes;

    public void SwitchShape(int _shape) => racer.SwitchShape(_shape);

    public void TurnOnCarControls() => racer.TurnOnCarControls();

    public void TurnOffCarControls() => racer.TurnOffCarControls();

    public void UpdateAdditionalSpeeds() => racer.UpdateAdditionalSpeeds();

    /// <summary>Human at once, standing, nothing pending (see <see cref="ShapeShifter.SendBackToHuman"/>).</summary>
    public void SendBackToHuman() => racer.SendBackToHuman();

    /// <summary>Stops the rival where it stands: its per-frame work ends and a vehicle no longer glides on.</summary>
    public void StopRacing()
    {
        Enabled = false;
        racer.Halt();
    }

    /// <summary>Starts the decision clock at the race start, shifted by the character's offset, and marks the rival as racing.</summary>
    public void SetLastDecisionTime()
    {
        lastDecisionTime = Time.GameTime + firstDecisionOffset;
        inRace = true;
    }
}
