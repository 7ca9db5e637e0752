
namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// An object of a scene: a name, an active flag, a tag, a layer, an anchor point and its components.
/// An object that belongs to no scene is a template: it can be cloned but never runs.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Anchor = new AnchorPoint(this);
    }

    public string Name { get; set; }

    /// <summary>Free text the game uses to recognise objects ("finish", "milkshake", "Stone" …).</summary>
    public string Tag { get; set; } = "";

    /// <summary>Layer index 0–31; see <see cref="Layers"/> for the names.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0–31.");
            _layer = value;
        }
    }

    /// <summary>The name of this object's layer.</summary>
    public string LayerName => Layers.NameOf(_layer);

    public AnchorPoint Anchor { get; }

    /// <summary>The scene whose root list holds this object; null while it has a parent or no scene.</summary>
    internal Scene? RootOf;

    /// <summary>The scene that holds this object, or null for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The engine running this object, or null while it is a template or not yet loaded.</summary>
    public Engine? Engine => Scene is { IsLive: true } s ? s.Engine : null;

    /// <summary>Objects marked keep-alive (at the root) survive scene loads.</summary>
    public bool KeepAlive { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Destroy was asked for this frame; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True while the object runs in a live scene and has not been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && Engine is not null;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var a = Anchor; a is not null; a = a.Parent)
                if (!a.Object._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Shows or hides the object and its subtree; hooks fire for every component whose state changes.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive && Engine is not null) PropagateActivation(isActive);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Attaches a component made by the caller (fields already set).</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.Object is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        // What the engine reflects on in the type is read now, while a scene is built, not when the
        // component first comes to life or calls later mid-race.
        HookTable.Of(component);
        DelayedCallScheduler.Prepare(component);
        if (Engine is { } engine && ActiveInHierarchy) engine.Activate(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> here or in the subtree, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own is not null) return own;
        // By index: walking the children as a read-only list would box an enumerator per object.
        var children = Anchor.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Object.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> in the subtree to <paramref name="into"/>.</summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        var children = Anchor.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.CollectInChildren(into, includeInactive);
    }

    /// <summary>Finds an object by name in this subtree (this object included), depth first.</summary>
    public SceneObject? FindInSubtree(string name)
    {
        if (Name == name) return this;
        var children = Anchor.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Object.FindInSubtree(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Creates a child object (same scene, local position zero).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name);
        child.Anchor.SetParent(Anchor, keepWorld: false);
        return child;
    }

    public override string ToString() => Name;

    internal void OnParentChanged()
    {
        var newScene = Anchor.Parent?.Object.Scene;
        if (Anchor.Parent is null)
        {
            Scene?.AddRoot(this);
            return;
        }
        Scene?.RemoveRoot(this);
        if (newScene != Scene) AssignScene(newScene);
    }

    /// <summary>Moves this subtree into a scene; if the scene is live its components come to life.</summary>
    internal void AssignScene(Scene? scene)
    {
        bool wasLive = Engine is not null;
        SetSceneRecursive(this, scene);
        if (!wasLive && Engine is { } engine && ActiveInHierarchy) engine.ActivateSubtree(this);
    }

    private static void SetSceneRecursive(SceneObject o, Scene? scene)
    {
        o.Scene = scene;
        foreach (var child in o.Anchor.Children) SetSceneRecursive(child.Object, scene);
    }

    private void PropagateActivation(bool active)
    {
        var engine = Engine!;
        if (active) engine.ActivateSubtree(this);
        else engine.DeactivateSubtree(this);
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void CopyStateFrom(SceneObject template)
    {
        Tag = template.Tag;
        _layer = template._layer;
        _activeSelf = template._activeSelf;
        Anchor.LocalPosition = template.Anchor.LocalPosition;
        Anchor.LocalRotation = template.Anchor.LocalRotation;
        Anchor.LocalScale = template.Anchor.LocalScale;
    }

    internal void AddClonedComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }
}
