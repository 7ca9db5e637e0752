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

    public ShapeShiftingAI() => racer = new ShapeShifter(this, RacerRole.Rival);

    public float moveSpeed
    {
        get => racer.moveSpeed;
        set => racer.moveSpeed = value;
    }

    public AudioSource source => racer.source;

    public Shape shape => racer.shape;

    protected override void OnFirstFrame() => racer.CaptureLane();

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
