using System.Numerics;

namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// Where a scene object sits: local position, rotation and scale relative to its parent,
/// and the world-space values derived from the chain of parents.
/// </summary>
public sealed class AnchorPoint
{
    // Most objects never have children: their list is made with the first one.
    private static readonly List<AnchorPoint> NoChildren = new();
    private List<AnchorPoint>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal AnchorPoint(SceneObject owner) => Object = owner;

    /// <summary>The scene object this anchor belongs to.</summary>
    public SceneObject Object { get; }

    public AnchorPoint? Parent { get; private set; }

    public IReadOnlyList<AnchorPoint> Children => _children ?? NoChildren;

    public int ChildCount => _children?.Count ?? 0;

    /// <summary>The first child, or null when there is none.</summary>
    public AnchorPoint? FirstChild => _children is { Count: > 0 } ? _children[0] : null;

    public AnchorPoint GetChild(int index) => (_children ?? NoChildren)[index];

    /// <summary>Bumped on every change of this anchor or an ancestor; lets caches of world values stay valid.</summary>
    public int Version { get; private set; }

    // Told of every change of this anchor or an ancestor, in the order they started watching. The first needs no
    // list: most watched anchors have one collider, and a delegate per collider would be one more object each.
    private IAnchorWatcher? _watcher;
    private List<IAnchorWatcher>? _moreWatchers;

    internal void Watch(IAnchorWatcher watcher)
    {
        if (_watcher is null && _moreWatchers is not { Count: > 0 }) _watcher = watcher;
        else (_moreWatchers ??= new List<IAnchorWatcher>()).Add(watcher);
    }

    internal void Unwatch(IAnchorWatcher watcher)
    {
        if (!ReferenceEquals(_watcher, watcher))
        {
            _moreWatchers?.Remove(watcher);
            return;
        }
        _watcher = null;
        if (_moreWatchers is not { Count: > 0 }) return;
        _watcher = _moreWatchers[0];
        _moreWatchers.RemoveAt(0);
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch about x, yaw about y, roll about z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>Scale of this object in the world, ignoring any shear from rotated parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale)
                        * Matrix4x4.CreateFromQuaternion(_localRotation)
                        * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(
            _localScale.X != 0 ? p.X / _localScale.X : 0,
            _localScale.Y != 0 ? p.Y / _localScale.Y : 0,
            _localScale.Z != 0 ? p.Z / _localScale.Z : 0);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Moves this anchor by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>
    /// Re-parents this anchor. With <paramref name="keepWorld"/> the world position and rotation
    /// are kept; otherwise the local values are kept. A null parent makes it a root.
    /// </summary>
    public void SetParent(AnchorPoint? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An anchor cannot become a child of its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        Parent?._children?.Remove(this);
        Parent = parent;
        if (parent is not null) (parent._children ??= new List<AnchorPoint>()).Add(this);
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        Touch();
        Object.OnParentChanged();
    }

    /// <summary>Finds a direct child by its object's name.</summary>
    public AnchorPoint? Find(string name)
    {
        if (_children is null) return null;
        foreach (var c in _children)
            if (c.Object.Name == name) return c;
        return null;
    }

    private void Touch()
    {
        Version++;
        _watcher?.OnAnchorMoved();
        if (_moreWatchers is { } more)
            for (int i = 0; i < more.Count; i++) more[i].OnAnchorMoved();
        if (_children is null) return;
        foreach (var c in _children) c.Touch();
    }

    internal void DetachChildForDestroy(AnchorPoint child) => _children?.RemoveReference(child);
}
