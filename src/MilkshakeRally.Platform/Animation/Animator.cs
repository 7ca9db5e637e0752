using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Animation;

/// <summary>
/// Plays motion clips on its object and that object's named children, chosen by bool parameters:
/// the first rule whose parameter has its value wins (rules in the order added), otherwise
/// <see cref="DefaultClip"/>. A newly chosen clip starts from its beginning. Time runs in game time ×
/// <see cref="Speed"/> (0 freezes the motion where it is); the pose is written after the frame's steps, so a
/// parameter set during a frame shows in that frame.
/// <para>
/// Tracks move the objects relative to their resting pose, taken when the animator first runs; properties no
/// clip of the current state moves go back to rest. When its object is hidden or the animator disabled, the
/// parameters go back to their declared values, the clip to the default and the objects to rest, so a model
/// shown again starts fresh.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    private struct Target
    {
        public AnchorPoint Anchor;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        public bool MovesScale, MovesRotation, MovesOffset;
        public Vector3 Scale, Euler, Offset;
    }

    private struct Parameter
    {
        public bool Value;
        public bool Initial;
    }

    private Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    private List<MotionRule> _rules = new();
    private MotionClip? _defaultClip;

    private bool _bound;
    private Target[] _targets = [];
    private Dictionary<MotionClip, int[]> _trackTargets = new();
    private MotionClip? _current;
    private int[]? _currentTargets;
    private float _elapsed;
    private HashSet<string>? _warned;

    /// <summary>Playback speed: 1 normal, 2 twice as fast, 0 frozen (negative plays backwards).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The clip played while no rule holds; null rests the objects.</summary>
    public MotionClip? DefaultClip
    {
        get => _defaultClip;
        set
        {
            if (_defaultClip == value) return;
            _defaultClip = value;
            Unbind();
        }
    }

    /// <summary>The rules in the order they are tried.</summary>
    public IReadOnlyList<MotionRule> Rules => _rules;

    /// <summary>The clip playing now (null before the first frame or when nothing plays).</summary>
    public MotionClip? CurrentClip => _current;

    /// <summary>Seconds into <see cref="CurrentClip"/> (wrapped when it loops, held at its end otherwise).</summary>
    public float ClipTime => _current?.TimeAt(_elapsed) ?? 0f;

    /// <summary>Adds a rule "while <paramref name="parameter"/> is <paramref name="value"/>, play <paramref name="clip"/>" and declares the parameter (false).</summary>
    public Animator When(string parameter, MotionClip clip, bool value = true)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        ArgumentNullException.ThrowIfNull(clip);
        if (!_parameters.ContainsKey(parameter)) _parameters[parameter] = default;
        _rules.Add(new MotionRule(parameter, value, clip));
        Unbind();
        return this;
    }

    /// <summary>Declares a bool parameter with its initial value (and sets it to that value).</summary>
    public Animator DeclareBool(string name, bool initial = false)
    {
        _parameters[name] = new Parameter { Value = initial, Initial = initial };
        return this;
    }

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    /// <summary>Sets a bool parameter. An undeclared name is kept too, with a warning the first time.</summary>
    public void SetBool(string name, bool value)
    {
        ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(_parameters, name);
        if (!Unsafe.IsNullRef(ref p))
        {
            p.Value = value;
            return;
        }
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name) && Object?.Engine is { } engine)
            engine.Log.Warning($"Animator on '{Object.Name}' has no bool parameter '{name}'.");
        _parameters[name] = new Parameter { Value = value };
    }

    /// <summary>A bool parameter's value; false for an unknown name.</summary>
    public bool GetBool(string name) => _parameters.TryGetValue(name, out var p) && p.Value;

    /// <summary>Takes the objects' present pose as their resting pose (after a model was rebuilt).</summary>
    public void Rebind()
    {
        RestoreRest();
        _bound = false;
    }

    protected internal override void OnAfterFrame()
    {
        if (!_bound) Bind();
        var clip = Choose();
        if (clip != _current)
        {
            _current = clip;
            _currentTargets = clip is not null && _trackTargets.TryGetValue(clip, out var map) ? map : null;
            _elapsed = 0f;
        }
        else _elapsed += Time.FrameTime * Speed;
        Apply();
    }

    protected internal override void OnDisabled()
    {
        RestoreRest();
        // Walking the entries, not the keys: a dictionary's key view is an object of its own.
        foreach (var (name, _) in _parameters)
        {
            ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(_parameters, name);
            p.Value = p.Initial;
        }
        _current = null;
        _currentTargets = null;
        _elapsed = 0f;
    }

    protected internal override void OnCloned()
    {
        // Rules and clips are shared with the template; parameters and the binding are each clone's own.
        _parameters = new Dictionary<string, Parameter>(_parameters, StringComparer.Ordinal);
        _bound = false;
        _targets = [];
        _trackTargets = new Dictionary<MotionClip, int[]>();
        _current = null;
        _currentTargets = null;
        _elapsed = 0f;
        _warned = null;
    }

    private MotionClip? Choose()
    {
        for (int i = 0; i < _rules.Count; i++)
        {
            var r = _rules[i];
            if (_parameters.TryGetValue(r.Parameter, out var p) && p.Value == r.Value) return r.Clip;
        }
        return _defaultClip;
    }

    private void Unbind()
    {
        if (!_bound) return;
        RestoreRest();
        _bound = false;
    }

    private void Bind()
    {
        var targets = new List<Target>();
        _trackTargets.Clear();
        if (_defaultClip is not null) BindClip(_defaultClip, targets);
        for (int i = 0; i < _rules.Count; i++) BindClip(_rules[i].Clip, targets);
        _targets = targets.ToArray();
        _bound = true;
        _current = null;
        _currentTargets = null;
    }

    private void BindClip(MotionClip clip, List<Target> targets)
    {
        if (_trackTargets.ContainsKey(clip)) return;
        var tracks = clip.Tracks;
        var map = new int[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var anchor = track.ChildName is null ? Anchor : FindDescendant(track.ChildName);
            if (anchor is null)
            {
                Log.Warning($"Animator on '{Object.Name}': clip '{clip.Name}' moves '{track.ChildName}', which is not below it.");
                map[i] = -1;
                continue;
            }
            int index = targets.FindIndex(t => t.Anchor == anchor);
            if (index < 0)
            {
                targets.Add(new Target
                {
                    Anchor = anchor,
                    RestPosition = anchor.LocalPosition,
                    RestRotation = anchor.LocalRotation,
                    RestScale = anchor.LocalScale,
                });
                index = targets.Count - 1;
            }
            var t = targets[index];
            switch (track.Property)
            {
                case MotionProperty.Scale: t.MovesScale = true; break;
                case MotionProperty.Rotation: t.MovesRotation = true; break;
                default: t.MovesOffset = true; break;
            }
            targets[index] = t;
            map[i] = index;
        }
        _trackTargets[clip] = map;
    }

    private AnchorPoint? FindDescendant(string name)
    {
        var children = Anchor.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Object.FindInSubtree(name);
            if (found is not null) return found.Anchor;
        }
        return null;
    }

    private void Apply()
    {
        var targets = _targets;
        for (int i = 0; i < targets.Length; i++)
        {
            ref var t = ref targets[i];
            t.Scale = Vector3.One;
            t.Euler = Vector3.Zero;
            t.Offset = Vector3.Zero;
        }
        if (_current is { } clip && _currentTargets is { } map)
        {
            float time = clip.TimeAt(_elapsed);
            var tracks = clip.Tracks;
            // Tracks added to a clip after binding wait for the next Rebind.
            int count = Math.Min(tracks.Count, map.Length);
            for (int i = 0; i < count; i++)
            {
                int index = map[i];
                if (index < 0) continue;
                ref var t = ref targets[index];
                var track = tracks[i];
                var v = track.Sample(time);
                switch (track.Property)
                {
                    case MotionProperty.Scale: t.Scale = v; break;
                    case MotionProperty.Rotation: t.Euler = v; break;
                    default: t.Offset = v; break;
                }
            }
        }
        for (int i = 0; i < targets.Length; i++)
        {
            ref var t = ref targets[i];
            if (t.MovesScale) t.Anchor.LocalScale = t.RestScale * t.Scale;
            if (t.MovesRotation) t.Anchor.LocalRotation = t.RestRotation * EulerAngles.ToQuaternion(t.Euler);
            if (t.MovesOffset) t.Anchor.LocalPosition = t.RestPosition + t.Offset;
        }
    }

    private void RestoreRest()
    {
        if (!_bound) return;
        for (int i = 0; i < _targets.Length; i++)
        {
            ref var t = ref _targets[i];
            if (t.MovesScale) t.Anchor.LocalScale = t.RestScale;
            if (t.MovesRotation) t.Anchor.LocalRotation = t.RestRotation;
            if (t.MovesOffset) t.Anchor.LocalPosition = t.RestPosition;
        }
    }
}
