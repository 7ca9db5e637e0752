namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// A "static instance" slot for a component type: the first component registered wins, and the slot reads
/// as empty again once that component's object is destroyed or its scene unloaded. Slots are kept per
/// engine, so two engines (two tests at once) never see each other's instances.
/// </summary>
public sealed class StaticRegistration<T> where T : Component
{
    /// <summary>The registered component of the current engine, or null.</summary>
    public T? Value
    {
        get
        {
            var engine = Engine.Current;
            if (engine is null) return null;
            return engine.GetRegistration(this) as T;
        }
    }

    /// <summary>Registers <paramref name="component"/> unless a live one is registered already.</summary>
    /// <returns>True when <paramref name="component"/> is now the registered one.</returns>
    public bool TryRegister(T component)
    {
        var engine = component.Engine;
        var current = engine.GetRegistration(this);
        if (current is not null && current != component) return false;
        engine.SetRegistration(this, component);
        return true;
    }
}
