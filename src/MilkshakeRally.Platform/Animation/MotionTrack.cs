using System.Numerics;

namespace MilkshakeRally.Platform.Animation;

/// <summary>
/// Keys over time for one property of the animated object (or of a child of it found by name). Before the
/// first key the track holds the first value, after the last key the last one.
/// </summary>
public sealed class MotionTrack
{
    private readonly List<MotionKey> _keys = new();

    public MotionTrack(MotionProperty property, string? childName = null)
    {
        Property = property;
        ChildName = childName;
    }

    public MotionProperty Property { get; }

    /// <summary>Name of the descendant it moves (searched depth-first); null moves the animator's own object.</summary>
    public string? ChildName { get; }

    public MotionEase Ease { get; set; } = MotionEase.Linear;

    /// <summary>Keys in time order.</summary>
    public IReadOnlyList<MotionKey> Keys => _keys;

    /// <summary>The time of the last key (0 with none).</summary>
    public float EndTime => _keys.Count > 0 ? _keys[^1].Time : 0f;

    /// <summary>Adds a key; keys stay in time order, and a key at an existing time replaces it.</summary>
    public MotionTrack Key(float time, Vector3 value)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < time) i++;
        if (i < _keys.Count && _keys[i].Time == time) _keys[i] = new MotionKey(time, value);
        else _keys.Insert(i, new MotionKey(time, value));
        return this;
    }

    /// <summary>The value at <paramref name="time"/>; the property's neutral value with no keys.</summary>
    public Vector3 Sample(float time)
    {
        int n = _keys.Count;
        if (n == 0) return Property == MotionProperty.Scale ? Vector3.One : Vector3.Zero;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        int hi = 1;
        while (_keys[hi].Time < time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        float u = (time - a.Time) / (b.Time - a.Time);
        u = Ease switch
        {
            MotionEase.Smooth => u * u * (3f - 2f * u),
            MotionEase.Step => 0f,
            _ => u,
        };
        return Vector3.Lerp(a.Value, b.Value, u);
    }
}
