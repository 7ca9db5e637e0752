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
/// A component type's operations are looked up once, when the first component of it is added (see
/// <see cref="Prepare"/>), and finished calls are kept with their bound operation for the next call the same
/// component schedules, so scheduling mid-race (a pick-up's delayed count) allocates nothing.
/// </summary>
public sealed class DelayedCallScheduler
{
    private const int MaxSpare = 64;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Resolved = new();

    /// <summary>Component types whose operations are all in <see cref="Resolved"/> already.</summary>
    private static readonly ConcurrentDictionary<Type, bool> Prepared = new();

    private readonly Engine _engine;
    private readonly List<DelayedCall> _calls = new(32);
    private readonly List<DelayedCall> _spare = new(MaxSpare);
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
        var clock = _engine.Time;
        var call = Spare(owner, method);
        call.Operation = operation;
        call.DueAt = clock.GameTimeExact + Math.Max(0f, delay);
        call.Period = period;
        call.ScheduledFrame = clock.FrameCount;
        call.Cancelled = false;
        _calls.Add(call);
    }

    /// <summary>A finished call of the same component and operation (its bound operation reused), else a fresh one.</summary>
    private DelayedCall Spare(Component owner, MethodInfo method)
    {
        for (int i = _spare.Count - 1; i >= 0; i--)
        {
            var c = _spare[i];
            if (!ReferenceEquals(c.Owner, owner) || !ReferenceEquals(c.Method, method)) continue;
            _spare.RemoveAt(i);
            return c;
        }
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        if (_spare.Count == 0) return new DelayedCall { Owner = owner, Method = method, Action = action };
        // The oldest spare is the least likely to be asked for again.
        var reused = _spare[0];
        _spare.RemoveAt(0);
        reused.Owner = owner;
        reused.Method = method;
        reused.Action = action;
        return reused;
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
            Collect();
        }
    }

    /// <summary>Takes the finished calls out, in order, and keeps them (those of live components) for reuse.</summary>
    private void Collect()
    {
        int kept = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled)
            {
                _calls[kept++] = c;
                continue;
            }
            if (c.Owner.IsDestroyed || _spare.Count >= MaxSpare) continue;
            // The same component scheduling it again finds it first.
            _spare.Add(c);
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    /// <summary>
    /// Looks up the parameterless operations of a component type ahead of its first delayed call, so scheduling
    /// one later does no reflection. Called when a component is added to an object; cheap once the type is known.
    /// </summary>
    internal static void Prepare(Component component)
    {
        // A component's type keeps its methods in a trimmed build: Component's annotation flows to GetType().
        var type = component.GetType();
        if (!Prepared.ContainsKey(type)) Prepare(type);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "Every base of a component type up to Component derives from Component, whose annotation keeps its methods.")]
    private static void Prepare([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.ReturnType != typeof(void) || m.IsGenericMethodDefinition || m.GetParameters().Length != 0) continue;
                var key = (type, m.Name);
                if (!Resolved.ContainsKey(key)) Resolved.TryAdd(key, Find(type, m.Name));
            }
        }
        Prepared.TryAdd(type, true);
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

    private sealed class DelayedCall
    {
        public required Component Owner;
        public required MethodInfo Method;
        public required Action Action;
        public string Operation = "";
        public double DueAt;
        public float Period;
        public long ScheduledFrame;
        public bool Cancelled;
    }
}
