using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Physics;

/// <summary>
/// A body the physics step moves. A dynamic body integrates gravity (when <see cref="UseGravity"/>) and its
/// velocity, collides with still and kinematic colliders (sliding along them and resting on them, no bounce),
/// and turns about its own x axis only, to follow the ground under it. A kinematic body is moved only by its
/// anchor point and ignores gravity, impulses and velocity.
/// <para>
/// Its collision shape is, in order: <see cref="Shape"/> if set; the object's character mover capsule (enabled
/// or not, so a racer keeps the same footprint in both modes and its rounded bottom rides over the seams
/// between track pieces); the first running collider of the object; else a small sphere at its position. The
/// shape collides even when it is a trigger: a broken piece rests on the ground but no longer blocks racers.
/// </para>
/// <para>
/// A body that <see cref="CanSleep"/> falls asleep once it has rested on the ground, nearly still, for
/// <see cref="SleepDelay"/>: the step no longer moves it and its colliders are filed like still ones, so it
/// costs nothing until an impulse, a velocity or a change of mode wakes it.
/// </para>
/// </summary>
public sealed class RigidBody : Component
{
    private Vector3 _velocity;
    private bool _isKinematic;
    private float _mass = 1f;
    private bool _canSleep;

    /// <summary>Below this speed (units per second) a body on the ground counts as resting.</summary>
    public const float SleepSpeed = 0.1f;

    /// <summary>Seconds of rest after which a body that can sleep falls asleep.</summary>
    public const float SleepDelay = 0.5f;

    /// <summary>Seconds the body has rested so far.</summary>
    internal float RestTime;

    internal PhysicsWorld? World;
    internal TriggerSensor? Sensor;

    /// <summary>World velocity in units per second. Always zero while kinematic; writes are then ignored.</summary>
    public Vector3 Velocity
    {
        get => _isKinematic ? Vector3.Zero : _velocity;
        set
        {
            if (_isKinematic || !float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            _velocity = value;
            WakeUp();
        }
    }

    /// <summary>Whether the physics step pulls the body down with the world's gravity.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>
    /// A kinematic body follows its anchor point only. Switching either way clears the velocity, so a body made
    /// dynamic starts at rest from where its anchor is.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = Vector3.Zero;
            IsTouchingGround = false;
            IsSleeping = false;
            RestTime = 0;
            World?.OnBodyModeChanged(this);
        }
    }

    /// <summary>Mass in kilograms; an impulse changes the velocity by impulse / mass. Only positive values are taken.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (value > 0 && float.IsFinite(value)) _mass = value;
        }
    }

    /// <summary>Share of the velocity lost per second, in the air and on the ground (0: none).</summary>
    public float Drag { get; set; }

    /// <summary>Sliding friction against what the body rests on: tangential speed lost per unit of speed stopped by the contact.</summary>
    public float Friction { get; set; }

    /// <summary>Whether a dynamic body turns about its own x axis to match the ground it touches.</summary>
    public bool FollowGround { get; set; } = true;

    /// <summary>How fast the pitch follows the ground: the share of the gap closed per second (1/s).</summary>
    public float PitchFollowRate { get; set; } = 12f;

    /// <summary>Whether the body may fall asleep once it rests (see the class summary). Turning it off wakes the body.</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            if (!value) WakeUp();
        }
    }

    /// <summary>True while the body sleeps: the physics step leaves it where it is.</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>Wakes a sleeping body and restarts its rest count.</summary>
    public void WakeUp()
    {
        RestTime = 0;
        if (!IsSleeping) return;
        IsSleeping = false;
        World?.OnBodyModeChanged(this);
    }

    /// <summary>The collider whose volume the body uses; null picks one as told in the class summary.</summary>
    public Collider? Shape { get; set; }

    /// <summary>True when the last physics step ended with the body on ground (a surface facing up).</summary>
    public bool IsTouchingGround { get; private set; }

    /// <summary>Mean normal of the ground touched in the last physics step (up when none).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>An instant change of momentum: the velocity changes by <paramref name="impulse"/> / <see cref="Mass"/>. Ignored while kinematic.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic) return;
        Velocity = _velocity + impulse / _mass;
    }

    internal Vector3 RawVelocity => _velocity;

    internal void SetStepResult(Vector3 velocity, bool grounded, Vector3 groundNormal)
    {
        _velocity = velocity;
        IsTouchingGround = grounded;
        GroundNormal = groundNormal;
    }

    /// <summary>Counts rest after a step of <paramref name="dt"/> seconds; true when the body should fall asleep now.</summary>
    internal bool CountRest(float dt)
    {
        if (!_canSleep || _isKinematic || dt <= 0) return false;
        if (!IsTouchingGround || _velocity.LengthSquared() > SleepSpeed * SleepSpeed)
        {
            RestTime = 0;
            return false;
        }
        RestTime += dt;
        return RestTime >= SleepDelay;
    }

    internal void FallAsleep()
    {
        _velocity = Vector3.Zero;
        IsSleeping = true;
    }

    /// <summary>Out of the world a body is awake, so it moves again as soon as it comes back.</summary>
    internal void ResetSleep()
    {
        IsSleeping = false;
        RestTime = 0;
    }

    /// <summary>The body's volume at its anchor's current place.</summary>
    internal WorldShape BuildBodyShape()
    {
        if (ShapeCollider is { } own) return own.Shape;
        if (Shape is { IsDestroyed: false } chosen && chosen.Object == Object)
            return chosen is CharacterMover cm ? cm.CapsuleAt(Anchor.Position) : chosen.BuildShape();
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CharacterMover mover && !mover.IsDestroyed) return mover.CapsuleAt(Anchor.Position);
        var p = Anchor.Position;
        return WorldShape.Capsule(p, p, 0.05f);
    }

    /// <summary>
    /// The running collider (not a character mover) whose cached world shape is the body's volume, or null when
    /// the volume is a mover's capsule or a stand-in sphere.
    /// </summary>
    internal Collider? ShapeCollider
    {
        get
        {
            if (Shape is { IsDestroyed: false } chosen && chosen.Object == Object)
                return chosen is CharacterMover || !chosen.IsRegistered ? null : chosen;
            var comps = Object.Components;
            Collider? first = null;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case CharacterMover { IsDestroyed: false }:
                        return null;
                    case Collider { IsRegistered: true } c when first is null:
                        first = c;
                        break;
                }
            }
            return first;
        }
    }

    protected internal override void OnEnabled() => Engine.Physics.AddBody(this);

    protected internal override void OnDisabled() => World?.RemoveBody(this);

    protected internal override void OnDestroyed() => World?.RemoveBody(this);

    protected internal override void OnCloned()
    {
        World = null;
        Sensor = null;
        IsTouchingGround = false;
        GroundNormal = Vector3.UnitY;
        IsSleeping = false;
        RestTime = 0;
    }
}
