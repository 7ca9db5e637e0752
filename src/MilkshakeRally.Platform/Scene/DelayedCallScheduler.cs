using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using MilkshakeRally.Platform.Routines;

namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// Calls a component's operation, named by text, after a delay in game time, once or repeating.
/// The name is resolved when the call is scheduled: a name with no matching parameterless operation is
/// logged as an error there and nothing is scheduled. A call due at t fires on the first frame with game
/// time ≥ t; repeating calls keep their period in game time; at time scale 0 nothing fires.
/// </summary>
public sealed class DelayedCallScheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Resolved = new();

    private readonly Engine _engine;
    private readonly List<DelayedCall> _calls = new();
    private bool _hasFinished;

    internal DelayedCallScheduler(Engine engine) => _engine = engine;

    public int Count => _calls.Count;

    internal void Schedule(Component owner, string operation, float delay, float period, bool repeating)
    {
        var method = Resolve(owner.GetType(), operation);
        if (method is null)
        {
            _engine.Log.Error($"{owner.GetType().Name} has no operation named \"{operation}\" to call later.");
            return;
        }
        if (!repeating) period = -1f;
        else if (!(period > 0f))
        {
            _engine.Log.Error($"Repeating call to \"{operation}\" needs a period above 0; it is called once.");
            period = -1f;
        }
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        var clock = _engine.Time;
        _calls.Add(new DelayedCall(owner, operation, action, clock.GameTimeExact + Math.Max(0f, delay), period, clock.FrameCount));
    }

    internal void Cancel(Component owner, string? operation)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Owner == owner && !c.Cancelled && (operation is null || c.Operation == operation))
            {
                c.Cancelled = true;
                _hasFinished = true;
            }
        }
    }

    internal bool IsPending(Component owner, string operation)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && !c.Cancelled && c.Operation == operation) return true;
        return false;
    }

    internal void RunDue()
    {
        // Delayed calls live in game time: while it is frozen or held nothing is due, not even a zero delay.
        if (_engine.Time.IsGameTimeFrozen) return;
        double now = _engine.Time.GameTimeExact;
        long frame = _engine.Time.FrameCount;
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.ScheduledFrame >= frame || now < c.DueAt) continue;
            if (c.Period > 0) c.DueAt += c.Period;
            else
            {
                c.Cancelled = true;
                _hasFinished = true;
            }
            if (c.Owner.IsDestroyed) continue;
            try { c.Action(); }
            catch (Exception e)
            {
                _engine.Log.Error($"Delayed call \"{c.Operation}\" of {c.Owner.GetType().Name} failed: {e}");
            }
        }
        if (_hasFinished)
        {
            _hasFinished = false;
            _calls.RemoveAll(static c => c.Cancelled);
        }
    }

    private static MethodInfo? Resolve([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string operation)
    {
        var key = (type, operation);
        return Resolved.TryGetValue(key, out var method) ? method : Resolved.GetOrAdd(key, Find(type, operation));
    }

    /// <summary>The parameterless operation of that name, declared by the type or by one of its bases up to <see cref="Component"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "Every base of a component type up to Component derives from Component, whose annotation keeps its methods.")]
    private static MethodInfo? Find([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string operation)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(operation,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    private sealed class DelayedCall(Component owner, string operation, Action action, double dueAt, float period, long scheduledFrame)
    {
        public Component Owner { get; } = owner;
        public string Operation { get; } = operation;
        public Action Action { get; } = action;
        public double DueAt { get; set; } = dueAt;
        public float Period { get; } = period;
        public long ScheduledFrame { get; } = scheduledFrame;
        public bool Cancelled { get; set; }
    }
}
