using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>The player's racer. Its shape is chosen by the shape bar.</summary>
public sealed class ShapeShiftingPlayer : Component
{
    /// <summary>Tuning, models and motion shared with the rivals.</summary>
    public readonly ShapeShifter racer;

    public ShapeShiftingPlayer() => racer = new ShapeShifter(this, RacerRole.Player);

    /// <summary>Current forward speed.</summary>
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
}
