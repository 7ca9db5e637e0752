using System.Numerics;

namespace MilkshakeRally.Platform.Animation;

/// <summary>
/// A motion made in code: tracks of scale, rotation and offset for the animated object and its named children,
/// over <see cref="Length"/> seconds, played once (holding the end) or looping. Clips hold no play state, so
/// one clip serves any number of animators.
/// </summary>
[Shared]
public sealed class MotionClip
{
    private readonly List<MotionTrack> _tracks = new();
    private float _length;

    /// <param name="name">What the clip is called (for logs and tests).</param>
    /// <param name="length">Seconds; 0 means "until the last key".</param>
    /// <param name="loop">Start over at the end.</param>
    public MotionClip(string name, float length = 0f, bool loop = false)
    {
        Name = name;
        _length = length;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds the clip lasts: the length given, or the time of its last key if that is later.</summary>
    public float Length
    {
        get
        {
            float end = _length;
            for (int i = 0; i < _tracks.Count; i++) end = MathF.Max(end, _tracks[i].EndTime);
            return end;
        }
    }

    public IReadOnlyList<MotionTrack> Tracks => _tracks;

    /// <summary>The track of <paramref name="property"/> on the object (or on the child <paramref name="child"/>), made on first use.</summary>
    public MotionTrack Track(MotionProperty property, string? child = null)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var t = _tracks[i];
            if (t.Property == property && t.ChildName == child) return t;
        }
        var track = new MotionTrack(property, child);
        _tracks.Add(track);
        return track;
    }

    /// <summary>Adds a key to the track of <paramref name="property"/>; returns the clip for chaining.</summary>
    public MotionClip Key(MotionProperty property, float time, Vector3 value, string? child = null)
    {
        Track(property, child).Key(time, value);
        return this;
    }

    /// <summary>Where in the clip a player <paramref name="elapsed"/> seconds in stands: wrapped when looping, held at the end otherwise.</summary>
    public float TimeAt(float elapsed)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        if (Loop)
        {
            float t = elapsed % len;
            return t < 0f ? t + len : t;
        }
        return Math.Clamp(elapsed, 0f, len);
    }

    public override string ToString() => Name;
}
