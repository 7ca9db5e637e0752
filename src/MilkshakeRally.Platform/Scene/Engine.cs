using System.Numerics;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;
using MilkshakeRally.Platform.Time;

namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// The core that runs the scenes: the clock, the services, the scenes and the life of their components.
/// Everything else (physics, UI, audio, ads, the main-thread queue) is a <see cref="EngineSystem"/> that the host
/// creates and registers. One frame is, in order: the systems' early steps, input (the systems on top first),
/// the systems' simulation step, first-frame steps of new components, per-frame steps (creation order), delayed
/// calls and timed routines that are due, after-frame steps, destruction of objects destroyed this frame, and
/// finally any scene load that was asked for. Drawing is the host's, after <see cref="RunFrame"/>.
/// </summary>
[Shared]
public sealed class Engine
{
    [ThreadStatic] private static Engine? _current;

    private readonly List<EngineSystem> _systems = new();
    private readonly List<Component> _frameSteps = new();
    private readonly List<Component> _afterFrameSteps = new();
    // New components waiting for their first frame, in creation order; the carry takes those not running yet.
    private ChunkedList<Component> _firstFrameQueue = new();
    private ChunkedList<Component> _firstFrameCarry = new();
    private int _firstFramePass = -1;
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<SceneObject> _destroyBatch = new();
    private readonly Dictionary<object, Component> _registrations = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneLoadOperation> _pendingLoads = new();
    private long _nextCreationOrder;
    private bool _hasDestroyedComponents;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new Clock();
        Log = options.Log ?? new DebugLog();
        Store = options.Store ?? KeyValueStore.InMemory(Log);
        Random = new RandomSource(options.Seed);
        App = options.App ?? new AppServices(Log);
        Store.AttachTo(App);  // saves on focus loss and on quit
        Catalog = options.Catalog ?? new SceneCatalog();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        KeepAliveScene = new Scene(this, "KeepAlive", -1) { IsLive = true };
        _current = this;
    }

    /// <summary>The engine of the running thread: the one that last ran a frame or was created here.</summary>
    public static Engine? Current => _current;

    public Clock Time { get; }
    public DebugLog Log { get; }
    public KeyValueStore Store { get; }
    public RandomSource Random { get; }
    public AppServices App { get; }
    public SceneCatalog Catalog { get; }
    public InputState Input { get; }

    public RoutineScheduler Routines { get; }
    public DelayedCallScheduler DelayedCalls { get; }

    /// <summary>The scene that holds objects marked keep-alive once their own scene is unloaded.</summary>
    public Scene KeepAliveScene { get; }

    /// <summary>The scene loaded last; clones go here.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised with the scene's name once a loaded scene is live.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Makes this engine the current one of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    // ---- systems ----

    /// <summary>The registered systems, in registration order.</summary>
    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Registers a system; its steps run after those registered before it (input: before them).</summary>
    public T Register<T>(T system) where T : EngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i].GetType() == system.GetType())
                throw new InvalidOperationException($"A {system.GetType().Name} is already registered with this engine.");
        _systems.Add(system);
        return system;
    }

    /// <summary>The registered system of type <typeparamref name="T"/>, or null.</summary>
    public T? FindSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>The registered system of type <typeparamref name="T"/>; throws when the host registered none.</summary>
    public T GetSystem<T>() where T : EngineSystem =>
        FindSystem<T>() ?? throw new InvalidOperationException(
            $"No {typeof(T).Name} is registered with this engine: the host registers the platform's systems.");

    // ---- the frame ----

    /// <summary>Runs one frame whose real duration was <paramref name="realSeconds"/>.</summary>
    public void RunFrame(double realSeconds)
    {
        _current = this;
        int n = _systems.Count;
        for (int i = 0; i < n; i++) _systems[i].BeforeClock(this);
        Time.Advance(realSeconds);
        for (int i = 0; i < n; i++) _systems[i].BeginFrame(this);
        Input.BeginFrame();
        // What is drawn on top (an ad over the game, the UI over the world) takes the frame's presses first.
        for (int i = n - 1; i >= 0; i--)
            if (_systems[i].TakeInput(this, Input)) Input.ClearEvents();
        for (int i = 0; i < n; i++) _systems[i].Step(this, Time.FrameTime);

        RunFirstFrameSteps();
        RunFrameSteps();
        DelayedCalls.RunDue();
        Routines.ResumeDue();
        RunAfterFrameSteps();
        DestroyPending();
        RunPendingLoads();

        Store.Tick(Time.RealTime);
        Input.EndFrame();
        FrameCount++;
    }

    private void RunFirstFrameSteps()
    {
        // Components that come to life during this pass are started in the same pass.
        var queue = _firstFrameQueue;
        _firstFrameCarry.Clear();
        for (_firstFramePass = 0; _firstFramePass < queue.Count; _firstFramePass++)
        {
            var c = queue[_firstFramePass];
            if (c.IsDestroyed || c.FirstFrameDone)
            {
                c.InFirstFrameQueue = false;
                continue;
            }
            if (!c.IsRunning)
            {
                // A switched-off component leaves the queue (a scene may hold many, switched off for good);
                // switched on, it comes back in its place (see QueueFirstFrame).
                if (!c.Enabled) c.InFirstFrameQueue = false;
                else _firstFrameCarry.Add(c);
                continue;
            }
            c.InFirstFrameQueue = false;
            c.FirstFrameDone = true;
            try { c.OnFirstFrame(); }
            catch (Exception e) { LogHookFailure(c, "first frame", e); }
        }
        _firstFramePass = -1;
        queue.Clear();
        _firstFrameQueue = _firstFrameCarry;
        _firstFrameCarry = queue;
    }

    private void RunFrameSteps()
    {
        int count = _frameSteps.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _frameSteps[i];
            if (!c.FirstFrameDone || !c.IsRunning) continue;
            try { c.OnFrame(); }
            catch (Exception e) { LogHookFailure(c, "frame", e); }
        }
    }

    private void RunAfterFrameSteps()
    {
        int count = _afterFrameSteps.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _afterFrameSteps[i];
            if (!c.FirstFrameDone || !c.IsRunning) continue;
            try { c.OnAfterFrame(); }
            catch (Exception e) { LogHookFailure(c, "after frame", e); }
        }
    }

    // ---- life of components ----

    internal void ActivateSubtree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) Activate(comps[i]);
        var children = obj.Anchor.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (child.ActiveSelf) ActivateSubtree(child);
        }
    }

    internal void DeactivateSubtree(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsEnabledNotified) RunDisable(c);
            Routines.StopAll(c);
        }
        var children = obj.Anchor.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (child.ActiveSelf) DeactivateSubtree(child);
        }
    }

    /// <summary>Brings one component to life (once) and enables it if it is enabled.</summary>
    internal void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            c.CreationOrder = _nextCreationOrder++;
            var hooks = HookTable.Of(c);
            if (hooks.HasFrame) _frameSteps.Add(c);
            if (hooks.HasAfterFrame) _afterFrameSteps.Add(c);
            QueueFirstFrame(c);
            try { c.OnCreated(); }
            catch (Exception e) { LogHookFailure(c, "creation", e); }
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.IsEnabledNotified) RunEnable(c);
    }

    internal void RunEnable(Component c)
    {
        c.IsEnabledNotified = true;
        if (!c.FirstFrameDone) QueueFirstFrame(c);
        try { c.OnEnabled(); }
        catch (Exception e) { LogHookFailure(c, "enable", e); }
    }

    private void QueueFirstFrame(Component c)
    {
        if (c.InFirstFrameQueue) return;
        c.InFirstFrameQueue = true;
        var queue = _firstFrameQueue;
        if (queue.Count == 0 || queue[^1].CreationOrder < c.CreationOrder)
        {
            queue.Add(c);
            return;
        }
        // One switched on again before its first frame takes the place it left, by creation; if the running
        // pass is already past that place it waits for the next frame's pass, in the carry.
        int at = PlaceOf(queue, c.CreationOrder);
        if (at > _firstFramePass) queue.Insert(at, c);
        else _firstFrameCarry.Insert(PlaceOf(_firstFrameCarry, c.CreationOrder), c);
    }

    /// <summary>How many components of <paramref name="list"/> (in creation order) were created before <paramref name="order"/>.</summary>
    private static int PlaceOf(ChunkedList<Component> list, long order)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].CreationOrder < order) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    internal void RunDisable(Component c)
    {
        c.IsEnabledNotified = false;
        try { c.OnDisabled(); }
        catch (Exception e) { LogHookFailure(c, "disable", e); }
    }

    internal void LogHookFailure(Component c, string hook, Exception e) =>
        Log.Error($"{c.GetType().Name} on '{c.Object?.Name}' failed in its {hook} step: {e}");

    // ---- objects ----

    /// <summary>Clones <paramref name="template"/> into the active scene at a world position, with no rotation.</summary>
    public SceneObject Clone(SceneObject template, Vector3 position, AnchorPoint? parent = null)
    {
        var scene = ActiveScene ?? KeepAliveScene;
        var copy = TemplateCloner.CloneTree(template);
        copy.Anchor.LocalRotation = Quaternion.Identity;
        copy.Anchor.LocalPosition = position;
        if (parent is not null)
        {
            // Parented clones still land on the asked world position with no world rotation.
            copy.Anchor.SetParent(parent, keepWorld: true);
            copy.Anchor.Position = position;
            copy.Anchor.Rotation = Quaternion.Identity;
        }
        else scene.Add(copy);
        return copy;
    }

    /// <summary>Destroys <paramref name="target"/> and its subtree at the end of this frame.</summary>
    public void Destroy(SceneObject? target)
    {
        if (target is null || target.IsDestroyed || target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys an object now; for hosts and scene unloading, never from a running frame step.</summary>
    internal void DestroyImmediately(SceneObject target)
    {
        if (target.IsDestroyed) return;
        bool notify = target.Engine is not null && target.ActiveInHierarchy;
        DestroyTree(target, notify);
        target.Scene?.RemoveRoot(target);
        var parent = target.Anchor.Parent;
        parent?.DetachChildForDestroy(target.Anchor);
    }

    private void DestroyTree(SceneObject obj, bool notify)
    {
        var children = obj.Anchor.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            DestroyTree(child, notify && child.ActiveSelf);
        }
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (notify && c.IsEnabledNotified) RunDisable(c);
            Routines.StopAll(c);
            DelayedCalls.Cancel(c, null);
            if (c.IsCreated)
            {
                try { c.OnDestroyed(); }
                catch (Exception e) { LogHookFailure(c, "destroy", e); }
            }
            c.IsDestroyed = true;
            _hasDestroyedComponents = true;
        }
        obj.MarkDestroyed();
    }

    private void DestroyPending()
    {
        if (_destroyQueue.Count > 0)
        {
            // Objects destroyed by a destroy hook go in the same pass.
            while (_destroyQueue.Count > 0)
            {
                _destroyBatch.Clear();
                _destroyBatch.AddRange(_destroyQueue);
                _destroyQueue.Clear();
                foreach (var o in _destroyBatch) DestroyImmediately(o);
            }
            _destroyBatch.Clear();
        }
        if (_hasDestroyedComponents)
        {
            _hasDestroyedComponents = false;
            _frameSteps.RemoveAll(static c => c.IsDestroyed);
            _afterFrameSteps.RemoveAll(static c => c.IsDestroyed);
            _firstFrameQueue.RemoveAll(static c => c.IsDestroyed);
        }
    }

    // ---- scenes ----

    /// <summary>Loads a registered scene now, replacing the active one (keep-alive objects stay).</summary>
    public Scene? LoadScene(int buildIndex)
    {
        _current = this;
        if (!Catalog.TryGet(buildIndex, out var definition))
        {
            Log.Error($"No scene is registered with build index {buildIndex}.");
            return null;
        }
        UnloadActiveScene();
        var scene = new Scene(this, definition.Name, buildIndex);
        ActiveScene = scene;
        definition.Build(scene);
        scene.IsLive = true;
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
            if (root.ActiveSelf && !root.IsDestroyed) ActivateSubtree(root);
        SceneLoaded?.Invoke(scene.Name);
        return scene;
    }

    /// <summary>Asks for a scene load that runs at a frame boundary; the caller watches the operation.</summary>
    public SceneLoadOperation LoadSceneInBackground(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        _pendingLoads.Add(op);
        return op;
    }

    private void RunPendingLoads()
    {
        for (int i = 0; i < _pendingLoads.Count; i++)
        {
            var op = _pendingLoads[i];
            if (op.FramesToWait-- > 0)
            {
                op.Progress = 0.5f;
                continue;
            }
            _pendingLoads.RemoveAt(i--);
            LoadScene(op.BuildIndex);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    private void UnloadActiveScene()
    {
        var old = ActiveScene;
        if (old is null) return;
        ActiveScene = null;
        foreach (var root in old.Roots.ToArray())
        {
            if (root.KeepAlive && !root.IsDestroyed) KeepAliveScene.Add(root);
            else DestroyImmediately(root);
        }
        old.IsLive = false;
        old.IsUnloaded = true;
        DestroyPending();
    }

    /// <summary>Finds a live object by name: the active scene first, then the keep-alive objects.</summary>
    public SceneObject? FindObject(string name) =>
        ActiveScene?.Find(name) ?? KeepAliveScene.Find(name);

    // ---- registrations ----

    internal Component? GetRegistration(object slot)
    {
        if (!_registrations.TryGetValue(slot, out var c)) return null;
        if (c.IsDestroyed || c.Object.IsDestroyed || c.Object.Engine is null)
        {
            _registrations.Remove(slot);
            return null;
        }
        return c;
    }

    internal void SetRegistration(object slot, Component c) => _registrations[slot] = c;

    /// <summary>Quits cleanly: flushes the store. The host stops its loop when <see cref="AppServices.QuitRequested"/> is set.</summary>
    public void Shutdown()
    {
        Store.Flush();
    }
}
