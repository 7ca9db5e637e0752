using MilkshakeRally.Game.Progression;
using MilkshakeRally.Game.Racing;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>The player's racer. Its shape is chosen by the shape bar.</summary>
public sealed class ShapeShiftingPlayer : Component, ITriggerEntryHandler, IMoverHitHandler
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

    protected override void OnFrame()
    {
        racer.MoveInShape();
        if (GameController.instance is { isRaceStarted: true }) racer.LateralLock();
    }

    public void OnTriggerEntry(Collider trigger)
    {
        var other = trigger.Object;
        var gc = GameController.instance;
        if (other.Tag == "finish" && gc is { isRaceStarted: true })
        {
            SoundManager.Instance?.PlayFinishSound();
            other.Anchor.FirstChild?.Object.SetActive(true);
            gc.ShowLevelComplete(); // ends the race
            // A shape asked for just before the line must not win after it: the player walks on in Human.
            racer.CancelTransition();
            SwitchShape((int)Shape.Human);
        }
        if (other.Tag == "milkshake" && racer.shape == Shape.Human)
        {
            SoundManager.Instance?.PlayPickupSound();
            gc?.CollectMilkshake();
            Progress.Of(Engine).AddToBalance(MilkshakeBonus);
            gc?.SetMilkshake(); // the balance shown is the one stored, bonus included
            Destroy(other);
        }
    }

    /// <summary>What a pick-up adds on top of the one the controller counts.</summary>
    private const int MilkshakeBonus = 5;

    /// <summary>What one pick-up adds to the balance in all: the controller's one and the bonus.</summary>
    public const int MilkshakesPerPickUp = 1 + MilkshakeBonus;

    public void OnMoverHit(in MoverHit hit) => racer.HandleMoverHit(hit);

    public void SwitchShape(int _shape) => racer.SwitchShape(_shape);

    public void TurnOnCarControls() => racer.TurnOnCarControls();

    public void TurnOffCarControls() => racer.TurnOffCarControls();

    public void UpdateAdditionalSpeeds() => racer.UpdateAdditionalSpeeds();

    /// <summary>Human at once, standing, nothing pending (see <see cref="ShapeShifter.SendBackToHuman"/>).</summary>
    public void SendBackToHuman() => racer.SendBackToHuman();
}
