using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Platform.Audio;

/// <summary>
/// The engine's sound: the backend that plays it, the master volume over every source, and the clips the
/// backend has loaded. A source plays at its own volume × its channel's volume × the master volume, and at 0
/// while the launch is <see cref="Muted"/> or a <see cref="Hold"/> is on. Starts with a quiet
/// <see cref="NullAudioBackend"/>; the window host puts in the device's backend (or
/// <see cref="NullAudioBackend.AsFallback"/> when there is no device).
/// </summary>
[Shared]
public sealed class AudioSystem : EngineSystem
{
    protected internal override void BeginFrame(Engine engine) => Update(engine.Time.RealTime);

    private readonly DebugLog _log;
    private readonly Dictionary<SoundClip, int> _handles = new(64); // room for the game's clips: one first played mid-race does not grow it
    private readonly List<AudioSource> _sources = new();
    private IAudioBackend _backend;
    private float _master = 1f;
    private bool _muted;
    private readonly List<object> _holders = new(2);
    private readonly float[] _channels = { 1f, 1f };

    public AudioSystem(DebugLog log, IAudioBackend? backend = null)
    {
        _log = log;
        _backend = backend ?? new NullAudioBackend();
    }

    /// <summary>
    /// What plays the sound. Replacing it stops every voice on the old one; looping sounds that were
    /// playing (music) start again on the new one.
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            var old = _backend;
            _backend = value;
            _handles.Clear();
            for (int i = 0; i < _sources.Count; i++) _sources[i].MoveToBackend(old);
        }
    }

    /// <summary>Volume of all sound, 0..1 (clamped; NaN reads as 0). Playing voices follow at once.</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            float v = Clamp01(value);
            if (v == _master) return;
            _master = v;
            for (int i = 0; i < _sources.Count; i++) _sources[i].RefreshVolumes();
        }
    }

    /// <summary>
    /// Silence for the whole launch (the command line's mute), over <see cref="MasterVolume"/>: the game's own
    /// sound settings still read and write the master volume, and nothing is heard until this is off again.
    /// </summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (value == _muted) return;
            _muted = value;
            RefreshAll();
        }
    }

    /// <summary>
    /// Silences every source for <paramref name="holder"/> (<paramref name="held"/> true) or lets go of its hold:
    /// what covers the game (a full-screen ad, the consent dialog) holds the game's sound as it holds its time.
    /// Holds of different holders add up; the sound comes back once none is left.
    /// </summary>
    public void Hold(object holder, bool held)
    {
        ArgumentNullException.ThrowIfNull(holder);
        int at = _holders.IndexOf(holder);
        if (held && at < 0) _holders.Add(holder);
        else if (!held && at >= 0) _holders.RemoveAt(at);
        else return;
        RefreshAll();
    }

    /// <summary>True while a hold silences the game's sound.</summary>
    public bool IsHeld => _holders.Count > 0;

    /// <summary>The factor every source's volume is played at: the master volume, or 0 when muted or held.</summary>
    public float OutputVolume => _muted || _holders.Count > 0 ? 0f : _master;

    private void RefreshAll()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].RefreshVolumes();
    }

    /// <summary>Volume of one channel, 0..1, under the master volume.</summary>
    public float ChannelVolume(AudioChannel channel) => _channels[(int)channel];

    /// <summary>Sets the volume of <paramref name="channel"/> (clamped; NaN reads as 0). Playing voices follow at once.</summary>
    public void SetChannelVolume(AudioChannel channel, float volume)
    {
        float v = Clamp01(volume);
        if (v == _channels[(int)channel]) return;
        _channels[(int)channel] = v;
        for (int i = 0; i < _sources.Count; i++)
            if (_sources[i].Channel == channel) _sources[i].RefreshVolumes();
    }

    /// <summary>The output volume (master, mute and holds) times the volume of <paramref name="channel"/>.</summary>
    internal float Gain(AudioChannel channel) => OutputVolume * _channels[(int)channel];

    /// <summary>Stops every voice of every source.</summary>
    public void StopAll()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Stop();
    }

    /// <summary>Sources that are up (enabled on active objects).</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal static float Clamp01(float v) => v >= 0f ? (v <= 1f ? v : 1f) : 0f;

    /// <summary>The backend's handle for <paramref name="clip"/>, loading it the first time; 0 when it cannot load.</summary>
    internal int HandleOf(SoundClip clip)
    {
        if (_handles.TryGetValue(clip, out int h)) return h;
        try { h = _backend.LoadClip(clip); }
        catch (Exception e)
        {
            _log.Error($"Sound clip '{clip.Name}' could not be loaded: {e.Message}");
            h = 0;
        }
        _handles[clip] = h;
        return h;
    }

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);

    /// <summary>Lets the backend catch up with the real time; the engine calls it at the start of each frame.</summary>
    internal void Update(double realTime) => _backend.Update(realTime);
}
