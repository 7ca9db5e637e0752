using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using MilkshakeRally.Platform.Routines;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;
using MilkshakeRally.Platform.Time;

namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// Base of everything attached to a scene object. The lifecycle hooks run in this order:
/// <see cref="OnCreated"/> once, <see cref="OnEnabled"/>, <see cref="OnFirstFrame"/> once before the first
/// per-frame step, then every frame <see cref="OnFrame"/> and <see cref="OnAfterFrame"/>;
/// <see cref="OnDisabled"/> and <see cref="OnDestroyed"/> on the way out. Trigger entries and mover hits reach
/// components that take them (the physics' handler interfaces).
/// </summary>
/// <remarks>
/// The engine reads a few things of every component type by reflection: which per-frame hooks it overrides,
/// the operations named by delayed calls, and the fields the template cloner copies. This annotation keeps
/// those members of every type derived from this one in a trimmed or ahead-of-time compiled build.
/// </remarks>
[DynamicallyAccessedMembers(Component.ReflectedMembers)]
public abstract class Component
{
    /// <summary>What the engine reflects on in a component type (see the remarks).</summary>
    internal const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; private set; } = null!;

    /// <summary>The anchor point of <see cref="Object"/>.</summary>
    public AnchorPoint Anchor => Object.Anchor;

    /// <summary>Per-frame steps run only while enabled (and the object is active).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsCreated && !IsDestroyed && Object.Engine is { } engine && Object.ActiveInHierarchy)
            {
                if (value) engine.RunEnable(this);
                else engine.RunDisable(this);
            }
        }
    }

    /// <summary>The engine running this component. Throws for a template's component.</summary>
    public Engine Engine => Object?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{Object?.Name}' is not in a running scene.");

    /// <summary>The engine's clock: game time, frame time, time scale.</summary>
    public Clock Time => Engine.Time;

    public DebugLog Log => Engine.Log;

    public KeyValueStore Store => Engine.Store;

    public RandomSource Random => Engine.Random;

    public AppServices App => Engine.App;

    public InputState Input => Engine.Input;

    /// <summary>Enabled, on an active object, created and not destroyed.</summary>
    public bool IsRunning => _enabled && IsCreated && !IsDestroyed && Object.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool IsCreated { get; set; }
    internal bool IsEnabledNotified { get; set; }
    internal bool FirstFrameDone { get; set; }
    /// <summary>Whether the engine's first-frame queue holds this component.</summary>
    internal bool InFirstFrameQueue { get; set; }
    internal long CreationOrder { get; set; }

    // ---- hooks ----

    /// <summary>Once, when the component first comes to life in a running scene.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Once, just before the first per-frame step.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Every frame while running.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every frame after all per-frame steps and routine resumptions.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>Each time the component stops running (disabled, object hidden, or destroyed).</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Once, when the object is destroyed or its scene unloaded.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Runs on a fresh clone before it comes to life; platform components reset run-time state here.</summary>
    protected internal virtual void OnCloned() { }

    // ---- timed routines ----

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Engine.Routines.Start(this, routine);

    /// <summary>
    /// Starts a timed routine as <see cref="StartRoutine"/> does, in the handle of one of this component's
    /// routines that has finished, when the scheduler is done with it (else in a new one): a routine started
    /// again and again, with a body of its own that is reused, then allocates nothing. Only for a handle
    /// nothing else holds or waits for.
    /// </summary>
    public RoutineHandle RestartRoutine(RoutineHandle? finished, IEnumerator<Wait> routine) =>
        Engine.Routines.Start(this, routine, finished);

    /// <summary>
    /// A handle that has run nothing yet, to pass to <see cref="RestartRoutine"/>: made while a scene is built,
    /// it lets even the first start of a routine mid-race allocate nothing.
    /// </summary>
    public RoutineHandle IdleRoutine() => RoutineHandle.Idle(this);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null && Object?.Engine is { } engine) engine.Routines.Stop(handle);
    }

    public void StopAllRoutines()
    {
        if (Object?.Engine is { } engine) engine.Routines.StopAll(this);
    }

    // ---- delayed calls ----

    /// <summary>Calls this component's operation named <paramref name="operation"/> after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(string operation, float seconds) => Engine.DelayedCalls.Schedule(this, operation, seconds, 0f, repeating: false);

    /// <summary>Calls <paramref name="operation"/> after <paramref name="seconds"/>, then every <paramref name="period"/> seconds.</summary>
    public void CallRepeating(string operation, float seconds, float period) => Engine.DelayedCalls.Schedule(this, operation, seconds, period, repeating: true);

    /// <summary>Cancels every pending delayed call of this component to <paramref name="operation"/>.</summary>
    public void CancelCall(string operation) => Object?.Engine?.DelayedCalls.Cancel(this, operation);

    public void CancelAllCalls() => Object?.Engine?.DelayedCalls.Cancel(this, null);

    public bool IsCallPending(string operation) => Object?.Engine?.DelayedCalls.IsPending(this, operation) ?? false;

    // ---- objects ----

    /// <summary>Clones a template into the running scene at <paramref name="position"/>, with no rotation.</summary>
    public SceneObject Clone(SceneObject template, Vector3 position, AnchorPoint? parent = null) =>
        Engine.Clone(template, position, parent);

    /// <summary>Destroys an object at the end of this frame.</summary>
    public void Destroy(SceneObject target) => Engine.Destroy(target);

    public T? Get<T>() where T : class => Object.Get<T>();

    internal void Attach(SceneObject owner) => Object = owner;

    internal void ResetForClone()
    {
        Object = null!;
        IsCreated = false;
        IsEnabledNotified = false;
        FirstFrameDone = false;
        InFirstFrameQueue = false;
        IsDestroyed = false;
        CreationOrder = 0;
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();
}
