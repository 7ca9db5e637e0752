using System.Numerics;
using MilkshakeRally.Game.Progression;
using MilkshakeRally.Game.Track;
using MilkshakeRally.Platform.Animation;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Routines;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Racing;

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

    private readonly Component _owner;

    public ShapeShifter(Component owner, RacerRole role)
    {
        _owner = owner;
        Role = role;
        // The first change of shape, mid-race, finds its steps and their routine's handle made.
        _shifts.Add(new ShapeShiftSteps(this) { Handle = owner.IdleRoutine() });
    }

    public RacerRole Role { get; }

    // ---- common fields ----
    public CharacterMover controller;
    public RigidBody rb;
    public float moveSpeed = 5;
    public float gravity = 9.81f;
    private float verticalSpeed = 0;
    public float transitionSpeed = 2;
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
    public bool isCar = false;

    // ---- helicopter ----
    public float helicopterSpeed = 10;
    public float hoverHeight = 5, heightSmoothing = 5;
    public float helicopterForwardLength = 10, helicopterDownwardLength = 10;
    public AnchorPoint helicopterRaycastPoint;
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

    public SceneObject[] Shapes;
    public Shape shape;
    public SoundClip[] shapesClip;
    public AudioSource source;

    // ---- upgrade bonuses, filled by UpdateAdditionalSpeeds ----
    private float humanAdditionalSpeed, drillerAdditionalSpeed, scootyAdditionalSpeed, carAdditionalSpeed,
        cycleAdditionalSpeed, monsterTruckAdditionalSpeed, helicopterAdditionalSpeed, gliderAdditionalSpeed,
        boatAdditionalSpeed, snowBikeAdditionalSpeed, trainAdditionalSpeed, surfBoardAdditionalSpeed;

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
        if (p.X != xPosition) Anchor.LocalPosition = new Vector3(xPosition, p.Y, p.Z);
    }

    public float XPosition => xPosition;

    // ---- transitions ----

    public void SwitchShape(int _shape)
    {
        if (_shape == (int)shape) return;
        if (shape == Shape.Human) humanAnim?.SetBool("out", true);
        ShapeShiftSteps? steps = null;
        foreach (var free in _shifts)
        {
            if (!free.IsFree) continue;
            steps = free;
            break;
        }
        if (steps is null)
        {
            steps = new ShapeShiftSteps(this);
            _shifts.Add(steps);
        }
        steps.Arm(_shape);
        steps.Handle = _owner.RestartRoutine(steps.Handle, steps);
    }

    /// <summary>The transitions started by <see cref="SwitchShape"/>, under way or over (their steps are reused).</summary>
    private readonly List<ShapeShiftSteps> _shifts = new(2);

    /// <summary>True while a transition asked for by <see cref="SwitchShape"/> has not yet finished.</summary>
    public bool IsTransitionPending
    {
        get
        {
            foreach (var s in _shifts)
                if (!s.IsFree) return true;
            return false;
        }
    }

    /// <summary>
    /// Drops every transition under way: its routine, its effect and the "out" flags. The racer keeps the shape
    /// it has now (a transition that has not reached its new shape leaves no trace).
    /// </summary>
    public void CancelTransition()
    {
        foreach (var s in _shifts) _owner.StopRoutine(s.Handle);
        humanAnim?.SetBool("out", false);
        playerAnim?.SetBool("out", false);
        shapeShiftObject?.SetActive(false);
    }

    /// <summary>
    /// Puts the racer back in Human at once, standing: no transition left pending, vehicle physics off, no
    /// speed or fall. The level set-up and the return to the menu use it on the start points.
    /// </summary>
    public void SendBackToHuman()
    {
        CancelTransition();
        TurnOffCarControls();
        rb.Velocity = Vector3.Zero;
        moveSpeed = 0;
        verticalSpeed = 0;
        if (shape == Shape.Human && Shapes[(int)Shape.Human].ActiveSelf) return;

        shape = Shape.Human;
        source.Stop();
        source.Clip = shapesClip[(int)Shape.Human];
        foreach (var model in Shapes) model.SetActive(false);
        Anchor.LocalRotation = Quaternion.Identity;
        Shapes[(int)Shape.Human].SetActive(true);
        ShapeTaken?.Invoke(shape);
    }

    /// <summary>
    /// Stops the racer where it is: no transition pending, no speed, and a vehicle's body held still instead of
    /// gliding on with its last velocity. A stopped racer stands there until the next set-up.
    /// </summary>
    public void Halt()
    {
        CancelTransition();
        moveSpeed = 0;
        verticalSpeed = 0;
        rb.Velocity = Vector3.Zero;
        rb.UseGravity = false;
        rb.IsKinematic = true;
    }

    /// <summary>The first step of a change: the racer goes out in the effect.</summary>
    internal Wait BeginShift()
    {
        playerAnim?.SetBool("out", true);
        shapeShiftObject?.SetActive(true);
        source.Stop();
        return Wait.GameSeconds(ShiftOutSeconds);
    }

    /// <summary>The second: the new shape is taken and shown.</summary>
    internal Wait TakeShape(int _shape)
    {
        playerAnim?.SetBool("out", false);
        source.Clip = shapesClip[_shape];
        source.Play();
        if (isCar) TurnOffCarControls();
        shape = (Shape)_shape;
        if (IsVehicle(shape)) TurnOnCarControls();
        else if (shape == Shape.Helicopter) currentHeight = Anchor.Position.Y;
        ShapeTaken?.Invoke(shape);

        foreach (var model in Shapes) model.SetActive(false);
        Anchor.LocalRotation = Quaternion.Identity;
        Shapes[_shape].SetActive(true);
        return Wait.GameSeconds(ShiftInSeconds);
    }

    /// <summary>The last: the effect goes.</summary>
    internal void EndShift() => shapeShiftObject?.SetActive(false);

    public void TurnOnCarControls()
    {
        controller.Enabled = false;
        isCar = true;
        rb.UseGravity = true;
        rb.IsKinematic = false;
        Anchor.Position += Anchor.Up * VehicleLift;
    }

    public void TurnOffCarControls()
    {
        rb.UseGravity = false;
        controller.Enabled = true;
        isCar = false;
        rb.IsKinematic = true;
    }

    // ---- the frame ----

    /// <summary>Runs the movement of the current shape; a value outside the twelve runs nothing.</summary>
    public void MoveInShape()
    {
        switch (shape)
        {
            case Shape.Human: MoveHuman(); ApplyGravity(); break;
            case Shape.Car: HandleCarMovement(); break;
            case Shape.Helicopter: HandleHelicopterMevement(); AdjustHelicopterHieght(); break;
            case Shape.Glider: HandleGliderMovement(); break;
            case Shape.Boat: HandleBoatMovement(); AdjustBoatHeight(); break;
            case Shape.MonsterTruck: HandleMonstrerTruckMovement(); break;
            case Shape.Cycle: HandleCycleMovement(); break;
            case Shape.Driller: HandleDrillerMovement(); ApplyGravity(); break;
            case Shape.Scooty: HandleScootyMovement(); ApplyGravity(); break;
            case Shape.SnowBike: HandleSnowBikeMovement(); break;
            case Shape.Train: HandleTrainMovement(); break;
            case Shape.SurfBoat: HandleSurfBoatMovement(); AdjustSurfBoadHeight(); break;
        }
    }

    public void ApplyGravity() => ApplyGravity(gravity);

    public void ApplyGravity(float gravity)
    {
        if (controller.IsGrounded) verticalSpeed = GroundedVerticalSpeed;
        else verticalSpeed -= gravity * FrameTime;
    }

    /// <summary>Vertical speed of a grounded mover: a light push that keeps it pressed to the ground.</summary>
    private const float GroundedVerticalSpeed = -0.5f;

    public float VerticalSpeed => verticalSpeed;

    /// <summary>One ray cast, drawn as a debug line: red up to the hit, green along the whole ray on a miss.</summary>
    public RayHit RaycastAndDetectLayer(Vector3 origin, Vector3 direction, float rayLength, LayerMask layersToDetect)
    {
        var physics = _owner.Engine.Physics;
        var lines = _owner.Engine.DebugLines;
        if (physics.RayCast(origin, direction, rayLength, layersToDetect, out var hit))
        {
            lines.Add(origin, hit.Point, Color4.Red);
            return hit;
        }
        lines.AddRay(origin, direction * rayLength, Color4.Green);
        return default;
    }

    private RayHit Forward(AnchorPoint from, float length, LayerMask mask) =>
        RaycastAndDetectLayer(from.Position, from.Forward, length, mask);

    private RayHit Down(AnchorPoint from, float length, LayerMask mask) =>
        RaycastAndDetectLayer(from.Position, -from.Up, length, mask);

    private float FrameTime => _owner.Time.FrameTime;

    /// <summary>x eases toward <paramref name="target"/> at <paramref name="rate"/> per second, once per frame.</summary>
    public float EaseToward(float x, float target, float rate) => x + (target - x) * Math.Clamp(FrameTime * rate, 0f, 1f);

    /// <summary>Keeps the pitch, clears heading and roll.</summary>
    public void Straighten()
    {
        float pitch = EulerAngles.FromQuaternion(Anchor.Rotation).X;
        Anchor.LocalEulerAngles = new Vector3(pitch, 0, 0);
    }

    /// <summary>The mover's step along the heading, with the current vertical speed.</summary>
    private void MoveAlongHeading()
    {
        var f = Anchor.Forward;
        float dt = FrameTime;
        controller.Move(new Vector3(f.X * moveSpeed * dt, verticalSpeed * dt, f.Z * moveSpeed * dt));
    }

    // ---- road vehicles ----

    /// <summary>What a vehicle does when blocked ahead: keep falling (car) or stop dead (the others).</summary>
    private enum AheadStop { KeepVertical, StopDead }

    /// <summary>The shared drive of the five vehicle shapes; the differences between them are the arguments.</summary>
    private void DriveVehicle(AnchorPoint probe, float forwardLength, float downLength,
        LayerMask blocker, LayerMask reducer, LayerMask own, float fullSpeed, float reducedSpeed,
        AheadStop aheadStop, bool probesBlockerBelow, bool monsterTruckReduced)
    {
        var f = Anchor.Forward;
        float vy = rb.Velocity.Y;

        if (Forward(probe, forwardLength, blocker).HasHit)
        {
            moveSpeed = 0;
            rb.Velocity = aheadStop == AheadStop.KeepVertical ? new Vector3(0, vy, 0) : Vector3.Zero;
            return;
        }

        if (probesBlockerBelow && Down(probe, BlockerBelowProbeLength, blocker).HasHit)
        {
            moveSpeed = 0;
            rb.Velocity = new Vector3(0, vy, 0);
            Straighten();
            return;
        }

        var reducing = Down(probe, downLength, reducer);
        if (reducing.HasHit)
        {
            if (monsterTruckReduced)
            {
                int layer = reducing.Object!.Layer;
                float target = layer is GameLayers.Road or GameLayers.Ramp ? monsterTruckSpeed - MonsterTruckPavedPenalty : monsterTruckReducedSpeed;
                moveSpeed = EaseToward(moveSpeed, target, transitionSpeed);
                rb.Velocity = new Vector3(f.X * moveSpeed, vy, f.Z * moveSpeed);
            }
            else
            {
                moveSpeed = EaseToward(moveSpeed, reducedSpeed, transitionSpeed);
                rb.Velocity = f * moveSpeed;
            }
            Straighten();
            return;
        }

        var ground = Down(probe, downLength, own);
        moveSpeed = EaseToward(moveSpeed, fullSpeed, transitionSpeed);
        if (!ground.HasHit)
        {
            rb.Velocity = new Vector3(f.X * moveSpeed, vy, f.Z * moveSpeed);
            return;
        }
        rb.Velocity = ground.Object!.Layer == GameLayers.Road
            ? new Vector3(0, vy, moveSpeed)
            : new Vector3(f.X * moveSpeed, vy, f.Z * moveSpeed);
        Straighten();
    }

    /// <summary>Fixed length of the car's and the monster truck's look for a blocker below.</summary>
    private const float BlockerBelowProbeLength = 5f;

    /// <summary>How much slower than full speed a monster truck is on road and ramps.</summary>
    private const float MonsterTruckPavedPenalty = 3f;

    public void HandleCarMovement() => DriveVehicle(carRaycastPoint, carForwardRaycastLength, carDownRaycastLength,
        carBlockerLayer, carReducerLayer, carLayer, carSpeed + carAdditionalSpeed, carReducedSpeed,
        AheadStop.KeepVertical, probesBlockerBelow: true, monsterTruckReduced: false);

    public void HandleMonstrerTruckMovement() => DriveVehicle(monsterTruckRaycastPoint, monsterTruckForwardRaycastLength,
        monsterTruckDownRaycastLength, monsterTruckBlockerLayer, monsterTruckReducerLayer, monsterTruckLayer,
        monsterTruckSpeed + monsterTruckAdditionalSpeed, monsterTruckReducedSpeed,
        AheadStop.StopDead, probesBlockerBelow: true, monsterTruckReduced: true);

    public void HandleCycleMovement() => DriveVehicle(cycleRaycastPoint, cycleForwardRaycastLength, cycleDownRaycastLength,
        cycleBlockerLayer, cycleReducerLayer, cycleLayer, cycleSpeed + cycleAdditionalSpeed, cycleReducedSpeed,
        AheadStop.StopDead, probesBlockerBelow: false, monsterTruckReduced: false);

    public void HandleSnowBikeMovement() => DriveVehicle(snowBikeRaycastPoint, snowBikeForwardRaycastLength, snowBikeDownRaycastLength,
        snowBikeBlockerLayer, snowBikeReducerLayer, snowBikeLayer, snowBikeSpeed + snowBikeAdditionalSpeed, snowBikeReducedSpeed,
        AheadStop.StopDead, probesBlockerBelow: false, monsterTruckReduced: false);

    public void HandleTrainMovement() => DriveVehicle(trainRaycastPoint, trainForwardRaycastLength, trainDownRaycastLength,
        trainBlockerLayer, trainReducerLayer, trainLayer, trainSpeed + trainAdditionalSpeed, trainReducedSpeed,
        AheadStop.StopDead, probesBlockerBelow: false, monsterTruckReduced: false);

    // ---- air and water ----

    public void HandleHelicopterMevement()
    {
        if (Forward(helicopterRaycastPoint, helicopterForwardLength, helicopterBlockerLayerMask).HasHit) moveSpeed = 0;
        else moveSpeed = EaseToward(moveSpeed, helicopterSpeed + helicopterAdditionalSpeed, transitionSpeed);
        controller.Move(Anchor.Forward * moveSpeed * FrameTime);
    }

    public void AdjustHelicopterHieght()
    {
        float? baseHeight = null;
        var ahead = Forward(helicopterRaycastPoint, helicopterForwardLength, helicopterLayerMask);
        if (ahead.HasHit)
        {
            var b = ahead.Collider!.Bounds;
            baseHeight = b.Center.Y + b.Extents.Y;
        }
        else
        {
            var below = Down(helicopterRaycastPoint, helicopterDownwardLength, helicopterLayerMask);
            if (below.HasHit) baseHeight = below.Point.Y;
        }
        if (baseHeight is { } h)
        {
            float target = h + hoverHeight;
            if (target > currentHeight) currentHeight = EaseToward(currentHeight, target, heightSmoothing);
        }
        var p = Anchor.Position;
        Anchor.Position = new Vector3(p.X, currentHeight, p.Z);
    }

    public void HandleGliderMovement()
    {
        var ground = RaycastAndDetectLayer(Anchor.Position, -Anchor.Up, groundRaycstDistance, groundLayerMask);
        float dt = FrameTime;
        if (ground.HasHit)
        {
            ApplyGravity();
            moveSpeed += (GliderLandingSpeed - moveSpeed) * GroundBrakeFraction(dt, ground.Distance);
        }
        else
        {
            ApplyGravity(glideGravity);
            moveSpeed += (gliderMaxSpeed + gliderAdditionalSpeed - moveSpeed) * Math.Clamp(GliderAirRate * dt, 0f, 1f);
        }
        MoveAlongHeading();
    }

    /// <summary>
    /// The share of its gap to the crawl a glider closes this frame near the ground: frame time ÷ distance, within
    /// 0–1, so the nearer the ground the harder it brakes; touching it (distance 0) closes the gap at once.
    /// </summary>
    public static float GroundBrakeFraction(float frameTime, float distance) =>
        distance > 0 ? Math.Clamp(frameTime / distance, 0f, 1f) : 1f;

    /// <summary>The crawl a glider brakes to near the ground.</summary>
    private const float GliderLandingSpeed = 1f;

    /// <summary>Fixed ease rate of the glider's airspeed.</summary>
    private const float GliderAirRate = 2f;

    public void HandleBoatMovement() => Float(boatRaycastPoint, boatForwardRaycastLength, boatDownRaycastLength,
        boatBlockerLayerMask, boatLayerMask, boatMaxSpeed + boatAdditionalSpeed, 0f, boatSpeedSmoothing, boatParicles);

    public void AdjustBoatHeight() => SetFloatHeight(boatRaycastPoint, boatDownRaycastLength, boatLayerMask,
        boatHoverHeight, boatHeightSmooting, ref currentBoatHeight);

    public void HandleSurfBoatMovement() => Float(surfBoardRaycastPoint, surfBoardForwardRaycastLength, surfBoardDownRaycastLength,
        surfBoardBlockerLayer, surfBoardLayer, surfBoardSpeed + surfBoardAdditionalSpeed, surfBoardReducedSpeed,
        surfBoadSpeedSmoothing, surfBoadParticles);

    public void AdjustSurfBoadHeight() => SetFloatHeight(surfBoardRaycastPoint, surfBoardDownRaycastLength, surfBoardLayer,
        surfBoadHoverHeight, surfBoadHeightSmooting, ref currentSurfBoadHeight);

    /// <summary>The boats' drive: stop at blockers, run on water with a wake, slow and fall off it.</summary>
    private void Float(AnchorPoint probe, float forwardLength, float downLength, LayerMask blocker, LayerMask water,
        float waterSpeed, float offWaterSpeed, float smoothing, ParticleEmitter? wake)
    {
        bool showWake;
        if (Forward(probe, forwardLength, blocker).HasHit)
        {
            moveSpeed = 0;
            showWake = false;
        }
        else if (Down(probe, downLength, water).HasHit)
        {
            moveSpeed = EaseToward(moveSpeed, waterSpeed, smoothing);
            showWake = true;
        }
        else
        {
            moveSpeed = EaseToward(moveSpeed, offWaterSpeed, smoothing);
            ApplyGravity();
            showWake = false;
        }
        SetWake(wake, showWake);
        MoveAlongHeading();
    }

    /// <summary>How quickly the spray left behind goes once the boat is off the water.</summary>
    private const float WakeFadeSeconds = 0.15f;

    /// <summary>Starts or stops the wake's stream; off the water the spray left behind fades out quickly with it.</summary>
    private static void SetWake(ParticleEmitter? wake, bool on)
    {
        // The emitter's own state, not a copy: hiding the boat's model stops it behind our back.
        if (wake is null || wake.IsPlaying == on) return;
        if (on) wake.Play();
        else wake.FadeOut(WakeFadeSeconds);
    }

    /// <summary>A gap to the water above this snaps the float height at once instead of easing.</summary>
    private const float FloatSnapGap = 1f;

    private void SetFloatHeight(AnchorPoint probe, float downLength, LayerMask water, float hover, float smoothing, ref float height)
    {
        var hit = Down(probe, downLength, water);
        if (!hit.HasHit) return;
        float target = hit.Point.Y + hover;
        height = MathF.Abs(target - height) > FloatSnapGap ? target : EaseToward(height, target, smoothing);
        var p = Anchor.Position;
        Anchor.Position = new Vector3(p.X, height, p.Z);
    }

    // ---- on foot, drilling, scooting ----

    /// <summary>The fixed crawl on reducing ground.</summary>
    private const float CrawlSpeed = 3f;

    /// <summary>Fixed length of the driller's and the scooty's look ahead for a blocker.</summary>
    private const float NearBlockerLength = 1f;

    public void MoveHuman()
    {
        if (Down(humanRaycastPoint, humanRaycastLength, humanReducerLayer).HasHit) moveSpeed = CrawlSpeed;
        else moveSpeed = EaseToward(moveSpeed, humanSpeed + humanAdditionalSpeed, transitionSpeed);
        MoveAlongHeading();
    }

    public void HandleDrillerMovement()
    {
        if (Forward(drillerRaycastPoint, NearBlockerLength, drillerBlockerLayer).HasHit) moveSpeed = 0;
        else if (Down(drillerRaycastPoint, BlockerBelowProbeLength, drillerBlockerLayer).HasHit)
        {
            moveSpeed = 0;
            rb.Velocity = new Vector3(0, rb.Velocity.Y, 0);
            Straighten();
        }
        else if (Down(drillerRaycastPoint, drillerRaycastLength, drillerReducerLayer).HasHit) moveSpeed = CrawlSpeed;
        else moveSpeed = EaseToward(moveSpeed, drillerSpeed + drillerAdditionalSpeed, transitionSpeed);
        MoveAlongHeading();
    }

    public void HandleScootyMovement()
    {
        // Only the player's scooty looks ahead; a rival's keeps pushing into whatever is there.
        if (Role == RacerRole.Player && Forward(scootyRaycastPoint, NearBlockerLength, scootyBlockerLayer).HasHit) moveSpeed = 0;
        else if (Down(scootyRaycastPoint, scootyRaycastLength, scootyReducerLayer).HasHit) moveSpeed = CrawlSpeed;
        else moveSpeed = EaseToward(moveSpeed, scootySpeed + scootyAdditionalSpeed, transitionSpeed);
        MoveAlongHeading();
    }

    // ---- contacts ----

    /// <summary>A driller that runs into a stone breaks it; nothing else reacts to a mover hit.</summary>
    public void HandleMoverHit(in MoverHit hit)
    {
        var other = hit.Collider.Object;
        if (other.Tag != "Stone" || shape != Shape.Driller) return;
        _owner.Log.Info("Stone Detected! Destroy this");
        other.Layer = Layers.Default;
        var box = other.Get<BoxCollider>();
        if (box is not null) box.IsTrigger = true;
        other.Get<BreakObject>()?.BreakObjectByForce();
    }

    // ---- upgrade bonus ----

    public void UpdateAdditionalSpeeds()
    {
        var progress = Progress.Of(_owner.Engine);
        carAdditionalSpeed = Bonus(carSpeed, progress.ShapeLevel(Shape.Car));
        humanAdditionalSpeed = Bonus(humanSpeed, progress.ShapeLevel(Shape.Human));
        helicopterAdditionalSpeed = Bonus(helicopterSpeed, progress.ShapeLevel(Shape.Helicopter));
        gliderAdditionalSpeed = Bonus(gliderMaxSpeed, progress.ShapeLevel(Shape.Glider));
        boatAdditionalSpeed = Bonus(boatMaxSpeed, progress.ShapeLevel(Shape.Boat));
        monsterTruckAdditionalSpeed = Bonus(monsterTruckSpeed, progress.ShapeLevel(Shape.MonsterTruck));
        cycleAdditionalSpeed = Bonus(cycleSpeed, progress.ShapeLevel(Shape.Cycle));
        drillerAdditionalSpeed = Bonus(drillerSpeed, progress.ShapeLevel(Shape.Driller));
        scootyAdditionalSpeed = Bonus(scootySpeed, progress.ShapeLevel(Shape.Scooty));
        snowBikeAdditionalSpeed = Bonus(snowBikeSpeed, progress.ShapeLevel(Shape.SnowBike));
        trainAdditionalSpeed = Bonus(trainSpeed, progress.ShapeLevel(Shape.Train));
        surfBoardAdditionalSpeed = Bonus(surfBoardSpeed, progress.ShapeLevel(Shape.SurfBoat));
    }

    /// <summary>10 % of the full speed per level, in 32-bit floats: speed × (level × 10) ÷ 100.</summary>
    public static float Bonus(float fullSpeed, int level)
    {
        float percent = level * UpgradePercentPerLevel;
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
