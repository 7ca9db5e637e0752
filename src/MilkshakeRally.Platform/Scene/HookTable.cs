using System.Collections.Concurrent;
using System.Reflection;

namespace MilkshakeRally.Platform.Scene;

/// <summary>Which per-frame hooks a component type overrides, so the loop visits only those that have work.</summary>
internal readonly record struct HookTable(bool HasFrame, bool HasAfterFrame)
{
    private static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public static HookTable Of(Type type) => Cache.GetOrAdd(type, static t =>
        new HookTable(Overrides(t, nameof(Component.OnFrame)), Overrides(t, nameof(Component.OnAfterFrame))));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
