/*
 * Carries a racer from one shape to another and holds the speeds, probes and layers its owner's
 * movement works with. SwitchShape starts ShapeShift as a routine on the owner; after a short wait
 * it swaps the motion mode through TurnOffCarControls and TurnOnCarControls, then the visible
 * model. The fields shape and isCar tell which shape and mode are in force. CaptureLane has to run
 * before LateralLock, and UpdateAdditionalSpeeds before AdditionalSpeed, because both readers
 * otherwise work with zeros.
 */
using System.Numerics;
using MilkshakeRally.Platform.Animation;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Routines;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>
/// What the player's racer and the rivals share: the tuning of every shape, the two motion modes and the
/// timed shape transition. Each racer component owns one and passes its <see cref="RacerRole"/>.
/// </summary>
public sealed class ShapeShifter
{
    /// <summary>First part of a transition: the old shape keeps moving while the effect shows.</summary>
    private const float ShiftOutSeconds = 0.25f;

    /// <summary>Second part: the new model is shown, the effect fades.</summary>
    private const float ShiftInSeconds = 0.1f;

    /// <summary>How far a racer is lifted when it turns into a vehicle, so its wheels start above ground.</summary>
    private const float VehicleLift = 0.5f;

    private const float UpgradePercentPerLevel = 10f;

    /// <summary>
    /// Supplies the anchor, the key-value store and the routine runner, as this class is not a
    /// component itself.
    /// </summary>
    private readonly Component _owner;

    public ShapeShifter(Component owner, RacerRole role)
    {
        _owner = owner;
        Role = role;
    }

    public RacerRole Role { get; }

    // ---- common fields ----
    public CharacterMover controller;
    public RigidBody rb;
    public float moveSpeed = 5;
    public float gravity = 9.81f;
    private float verticalSpeed = 0;
    public float transitionSpeed = 2;
    /// <summary>
    /// Shown from the start of a transition until its end, 0.35 game seconds later.
    /// </summary>
    public SceneObject shapeShiftObject;
    public Animator playerAnim;

    // ---- human ----
    public float humanSpeed = 5;
    public Animator humanAnim;
    public float humanRaycastLength = 2;
    public AnchorPoint humanRaycastPoint;
    public LayerMask humanReducerLayer;

    // ---- car ----
    public float carSpeed = 8, carReducedSpeed = 8;
    public AnchorPoint carRaycastPoint;
    public float carForwardRaycastLength = 5, carDownRaycastLength = 5;
    public LayerMask carBlockerLayer, carReducerLayer, carLayer;
    /// <summary>
    /// True for any vehicle shape, not just Car. ShapeShift reads it to decide whether the
    /// rigid-body mode must be undone before the next shape takes over.
    /// </summary>
    public bool isCar = false;

    // ---- helicopter ----
    public float helicopterSpeed = 10;
    public float hoverHeight = 5, heightSmoothing = 5;
    public float helicopterForwardLength = 10, helicopterDownwardLength = 10;
    public AnchorPoint helicopterRaycastPoint;
    /// <summary>
    /// Set to the anchor's world height when the helicopter shape is taken, so that height tracking
    /// starts from where the racer is and not from an older flight.
    /// </summary>
    public float currentHeight = 0;
    public LayerMask helicopterLayerMask, helicopterBlockerLayerMask;

    // ---- boat ----
    public float boatMaxSpeed = 10;
    public AnchorPoint boatRaycastPoint;
    public float boatForwardRaycastLength = 2, boatDownRaycastLength = 2;
    public LayerMask boatLayerMask, boatBlockerLayerMask;
    public float boatHoverHeight = 1, boatSpeedSmoothing = 2;
    public float currentBoatHeight = 2;
    public float boatHeightSmooting = 2;
    public ParticleEmitter? boatParicles;

    // ---- glider ----
    public float gliderMaxSpeed = 10, glideGravity = 2;

    // ---- monster truck ----
    public float monsterTruckSpeed = 8, monsterTruckReducedSpeed = 8;
    public AnchorPoint monsterTruckRaycastPoint;
    public float monsterTruckForwardRaycastLength = 5, monsterTruckDownRaycastLength = 5;
    public LayerMask monsterTruckBlockerLayer, monsterTruckReducerLayer, monsterTruckLayer;

    // ---- driller ----
    public float drillerSpeed = 5, drillerRaycastLength = 2;
    public AnchorPoint drillerRaycastPoint;
    public LayerMask drillerReducerLayer, drillerBlockerLayer;

    // ---- scooty ----
    public float scootySpeed = 5, scootyRaycastLength = 2;
    public AnchorPoint scootyRaycastPoint;
    /// <summary>Player only: a rival's scooty never probes ahead.</summary>
    public LayerMask scootyBlockerLayer;
    public LayerMask scootyReducerLayer;

    // ---- cycle ----
    public float cycleSpeed = 8, cycleReducedSpeed = 8;
    public AnchorPoint cycleRaycastPoint;
    public float cycleForwardRaycastLength = 5, cycleDownRaycastLength = 5;
    public LayerMask cycleBlockerLayer, cycleReducerLayer, cycleLayer;

    // ---- snow bike ----
    public float snowBikeSpeed = 8, snowBikeReducedSpeed = 8;
    public AnchorPoint snowBikeRaycastPoint;
    public float snowBikeForwardRaycastLength = 5, snowBikeDownRaycastLength = 5;
    public LayerMask snowBikeBlockerLayer, snowBikeReducerLayer, snowBikeLayer;

    // ---- train ----
    public float trainSpeed = 8, trainReducedSpeed = 8;
    public AnchorPoint trainRaycastPoint;
    public float trainForwardRaycastLength = 5, trainDownRaycastLength = 5;
    public LayerMask trainBlockerLayer, trainReducerLayer, trainLayer;

    // ---- surf boat ----
    public float surfBoardSpeed = 8, surfBoardReducedSpeed = 8;
    public AnchorPoint surfBoardRaycastPoint;
    public float surfBoardForwardRaycastLength = 5, surfBoardDownRaycastLength = 5;
    public LayerMask surfBoardBlockerLayer, surfBoardLayer;
    public float surfBoadHoverHeight = 1, surfBoadSpeedSmoothing = 2;
    public float currentSurfBoadHeight = 2;
    public float surfBoadHeightSmooting = 2;
    public ParticleEmitter? surfBoadParticles;

    // ---- ground ----
    public float groundRaycstDistance = 1;
    public LayerMask groundLayerMask;

    /// <summary>
    /// Indexed by shape value, like shapesClip: both need an entry for each shape the racer can
    /// switch to, or ShapeShift fails partway through.
    /// </summary>
    public SceneObject[] Shapes;
    /// <summary>
    /// Still holds the old shape during the first 0.25 seconds of a transition, so code choosing a
    /// speed or motion by it keeps using the old one until the swap.
    /// </summary>
    public Shape shape;
    public SoundClip[] shapesClip;
    public AudioSource source;

    // ---- upgrade bonuses, filled by UpdateAdditionalSpeeds ----
    private float humanAdditionalSpeed, drillerAdditionalSpeed, scootyAdditionalSpeed, carAdditionalSpeed,
        cycleAdditionalSpeed, monsterTruckAdditionalSpeed, helicopterAdditionalSpeed, gliderAdditionalSpeed,
        boatAdditionalSpeed, snowBikeAdditionalSpeed, trainAdditionalSpeed, surfBoardAdditionalSpeed;

    /// <summary>
    /// Local x, not world x; 0 until CaptureLane runs.
    /// </summary>
    private float xPosition;

    /// <summary>Called when a transition reaches the new shape (rivals move their decision probes here).</summary>
    public Action<Shape>? ShapeTaken;

    private AnchorPoint Anchor => _owner.Anchor;

    /// <summary>The vehicle shapes, which run under the rigid body instead of the character mover.</summary>
    public static bool IsVehicle(Shape s) =>
        s is Shape.Car or Shape.MonsterTruck or Shape.Cycle or Shape.SnowBike or Shape.Train;

    /// <summary>Captures the lane the lateral lock holds.</summary>
    public void CaptureLane() => xPosition = Anchor.LocalPosition.X;

    /// <summary>The racer's local x goes back to the lane captured before its first frame.</summary>
    public void LateralLock()
    {
        var p = Anchor.LocalPosition;
        // Writes only when x has drifted, and keeps y and z, so forward and vertical motion are
        // untouched.
        if (p.X != xPosition) Anchor.LocalPosition = new Vector3(xPosition, p.Y, p.Z);
    }

    public float XPosition => xPosition;

    // ---- transitions ----

    public void SwitchShape(int _shape)
    {
        // Asking for the current shape does nothing: no effect, sound restart or vehicle lift.
        if (_shape == (int)shape) return;
        if (shape == Shape.Human) humanAnim?.SetBool("out", true);
        _owner.StartRoutine(ShapeShift(_shape));
    }

    /// <summary>
    /// Runs in three stages split by the two waits: effect on, swap of sound, mode and model,
    /// effect off. The waits count game time.
    /// </summary>
    public IEnumerator<Wait> ShapeShift(int _shape)
    {
        playerAnim?.SetBool("out", true);
        shapeShiftObject?.SetActive(true);
        source.Stop();
        // Neither shape nor the motion mode has changed yet, which is what lets the old shape keep
        // moving through this wait.
        yield return Wait.GameSeconds(ShiftOutSeconds);

        playerAnim?.SetBool("out", false);
        source.Clip = shapesClip[_shape];
        source.Play();
        // Vehicle mode is undone before the new shape is examined. Going from Car to Train
        // therefore passes through both calls and gets the lift again, while Car to Boat ends with
        // the character mover enabled.
        if (isCar) TurnOffCarControls();
        shape = (Shape)_shape;
        if (IsVehicle(shape)) TurnOnCarControls();
        else if (shape == Shape.Helicopter) currentHeight = Anchor.Position.Y;
        // Comes after shape and the motion mode are set, so a handler sees the new state, but
        // before the models are swapped.
        ShapeTaken?.Invoke(shape);

        // Hiding them all first means the routine need not know which model was showing.
        foreach (var model in Shapes) model.SetActive(false);
        // Drops any tilt the old shape picked up. A vehicle's lift has already been applied by
        // now, along the up direction it had before this reset.
        Anchor.LocalRotation = Quaternion.Identity;
        Shapes[_shape].SetActive(true);
        yield return Wait.GameSeconds(ShiftInSeconds);

        shapeShiftObject?.SetActive(false);
    }

    /// <summary>
    /// Hands the racer from the character mover to the rigid body. The mover is switched off before
    /// the body stops being kinematic, so the two do not drive the same anchor at once.
    /// </summary>
    public void TurnOnCarControls()
    {
        controller.Enabled = false;
        isCar = true;
        rb.UseGravity = true;
        rb.IsKinematic = false;
        // Moves along the racer's own up direction, so on a slope the lift also shifts it sideways
        // or lengthwise.
        Anchor.Position += Anchor.Up * VehicleLift;
    }

    /// <summary>
    /// Hands the racer back to the character mover and makes the body kinematic, so physics forces
    /// no longer move it. The 0.5 lift is not taken back; height is left to the next shape's
    /// motion.
    /// </summary>
    public void TurnOffCarControls()
    {
        rb.UseGravity = false;
        controller.Enabled = true;
        isCar = false;
        rb.IsKinematic = true;
    }

    // ---- upgrade bonus ----

    public void UpdateAdditionalSpeeds()
    {
        // Bonuses are computed once from the stored levels and the current speed fields, so a
        // later upgrade or a changed speed shows only after another call. A level never stored
        // reads 0 and gives no bonus. Glider and boat are based on their maximum speeds, and the
        // reduced speeds play no part.
        var store = _owner.Store;
        carAdditionalSpeed = Bonus(carSpeed, store.ReadInt(ProgressKeys.ShapeLevel(Shape.Car), 0));
        humanAdditionalSpeed = Bonus(humanSpeed, store.ReadInt(ProgressKeys.ShapeLevel(Shape.Human), 0));
        helicopterAdditionalSpeed = Bonus(helicopterSpeed, store.ReadInt(ProgressKeys.ShapeLevel(Shape.Helicopter), 0));
        gliderAdditionalSpeed = Bonus(gliderMaxSpeed, store.ReadInt(ProgressKeys.ShapeLevel(Shape.Glider), 0));
        boatAdditionalSpeed = Bonus(boatMaxSpeed, store.ReadInt(ProgressKeys.ShapeLevel(Shape.Boat), 0));
        monsterTruckAdditionalSpeed = Bonus(monsterTruckSpeed, store.ReadInt(ProgressKeys.ShapeLevel(Shape.MonsterTruck), 0));
        cycleAdditionalSpeed = Bonus(cycleSpeed, store.ReadInt(ProgressKeys.ShapeLevel(Shape.Cycle), 0));
        drillerAdditionalSpeed = Bonus(drillerSpeed, store.ReadInt(ProgressKeys.ShapeLevel(Shape.Driller), 0));
        scootyAdditionalSpeed = Bonus(scootySpeed, store.ReadInt(ProgressKeys.ShapeLevel(Shape.Scooty), 0));
        snowBikeAdditionalSpeed = Bonus(snowBikeSpeed, store.ReadInt(ProgressKeys.ShapeLevel(Shape.SnowBike), 0));
        trainAdditionalSpeed = Bonus(trainSpeed, store.ReadInt(ProgressKeys.ShapeLevel(Shape.Train), 0));
        surfBoardAdditionalSpeed = Bonus(surfBoardSpeed, store.ReadInt(ProgressKeys.ShapeLevel(Shape.SurfBoat), 0));
    }

    /// <summary>10 % of the full speed per level, in 32-bit floats: speed × (level × 10) ÷ 100.</summary>
    public static float Bonus(float fullSpeed, int level)
    {
        // For speed 8 at level 3, percent is 30, scaled is 240 and the bonus is 2.4, to be added
        // to the 8. Level 0 gives 0. There is no upper limit here: level 10 doubles the speed.
        float percent = level * UpgradePercentPerLevel;
        // Multiplying before dividing fixes the float rounding; reordering the steps could change
        // the last digits of the result.
        float scaled = fullSpeed * percent;
        return scaled / 100f;
    }

    /// <summary>The upgrade bonus currently held for a shape.</summary>
    public float AdditionalSpeed(Shape s) => s switch
    {
        Shape.Human => humanAdditionalSpeed,
        Shape.Car => carAdditionalSpeed,
        Shape.Helicopter => helicopterAdditionalSpeed,
        Shape.Glider => gliderAdditionalSpeed,
        Shape.Boat => boatAdditionalSpeed,
        Shape.MonsterTruck => monsterTruckAdditionalSpeed,
        Shape.Cycle => cycleAdditionalSpeed,
        Shape.Driller => drillerAdditionalSpeed,
        Shape.Scooty => scootyAdditionalSpeed,
        Shape.SnowBike => snowBikeAdditionalSpeed,
        Shape.Train => trainAdditionalSpeed,
        Shape.SurfBoat => surfBoardAdditionalSpeed,
        _ => 0f,
    };
}
