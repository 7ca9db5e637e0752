namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// A loaded scene: its root objects. While a scene is being built it is not live and its
/// components stay asleep; when the engine makes it live every active object comes to life in order.
/// </summary>
[Shared]
public sealed class Scene
{
    private readonly ChunkedList<SceneObject> _roots = new();

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The build index it was loaded from; -1 for the keep-alive scene.</summary>
    public int BuildIndex { get; }

    public Engine Engine { get; }

    public bool IsLive { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates a root object in this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var o = new SceneObject(name);
        Add(o);
        return o;
    }

    /// <summary>Adds a root object (with its subtree) to this scene.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Anchor.Parent is not null) throw new InvalidOperationException("Only a root object can be added to a scene.");
        if (root.Scene == this) return root;
        root.Scene?.RemoveRoot(root);
        AddRoot(root);
        root.AssignScene(this);
        return root;
    }

    /// <summary>Finds an object by name anywhere in the scene, depth first in root order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            var f = r.FindInSubtree(name);
            if (f is not null) return f;
        }
        return null;
    }

    internal void AddRoot(SceneObject o)
    {
        // Membership is a mark on the object, so adding a root costs the same in a scene of ten objects or of
        // eighty thousand, and a big scene has no set to grow.
        if (o.RootOf == this) return;
        o.RootOf?.RemoveRoot(o);
        o.RootOf = this;
        _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (o.RootOf != this) return;
        o.RootOf = null;
        _roots.Remove(o);
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
