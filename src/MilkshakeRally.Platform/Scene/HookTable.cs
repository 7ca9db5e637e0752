using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace MilkshakeRally.Platform.Scene;

/// <summary>Which per-frame hooks a component type overrides, so the loop visits only those that have work.</summary>
internal readonly record struct HookTable(bool HasFrame, bool HasAfterFrame)
{
    private static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public static HookTable Of(Component component)
    {
        // A component's type keeps its methods in a trimmed build: Component's annotation flows to GetType().
        var type = component.GetType();
        return Cache.TryGetValue(type, out var hooks) ? hooks : Cache.GetOrAdd(type, Read(type));
    }

    private static HookTable Read([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t) =>
        new(Overrides(t, nameof(Component.OnFrame)), Overrides(t, nameof(Component.OnAfterFrame)));

    private static bool Overrides([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
