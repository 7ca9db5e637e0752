using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Platform.Audio;

/// <summary>
/// Plays nothing but keeps the books as a device would: each voice runs for its clip's length in real time
/// (a looping one until stopped), so "is it still playing" answers as it would with a sound card.
/// Headless runs use it quietly; a host with no audio device gets it through <see cref="AsFallback"/>.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    // Room for the game's clips and voices from the start: a clip first played mid-race loads without growing them.
    private readonly List<SoundClip> _clips = new(64);
    private readonly Dictionary<int, NullAudioVoice> _voices = new(64);
    private int _nextVoice = 1;
    private double _now;

    /// <summary>The silent backend for a host that found no audio device: says so once in the log.</summary>
    public static NullAudioBackend AsFallback(DebugLog log, string? reason = null)
    {
        log.Warning(string.IsNullOrEmpty(reason)
            ? "No audio device: the game goes on without sound."
            : $"No audio device ({reason}): the game goes on without sound.");
        return new NullAudioBackend();
    }

    /// <summary>Voices started since the backend was made.</summary>
    public long VoicesStarted { get; private set; }

    /// <summary>Voices playing now.</summary>
    public int PlayingVoiceCount
    {
        get
        {
            int n = 0;
            foreach (var (id, _) in _voices)
                if (IsVoicePlaying(id)) n++;
            return n;
        }
    }

    /// <summary>The real time the backend was last updated to.</summary>
    public double Now => _now;

    public int LoadClip(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips.Add(clip);
        return _clips.Count;
    }

    public int PlayVoice(int clipHandle, float volume, bool loop)
    {
        if (clipHandle < 1 || clipHandle > _clips.Count) return 0;
        int id = _nextVoice++;
        _voices[id] = new NullAudioVoice(id, _clips[clipHandle - 1], volume, loop, _now);
        VoicesStarted++;
        return id;
    }

    public void StopVoice(int voice) => _voices.Remove(voice);

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Volume = volume };
    }

    public bool IsVoicePlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || _now < v.StartTime + v.Clip.Length);

    /// <summary>A voice that is still playing, with the volume it plays at.</summary>
    public bool TryGetVoice(int voice, out NullAudioVoice info)
    {
        if (IsVoicePlaying(voice)) return _voices.TryGetValue(voice, out info);
        info = default;
        return false;
    }

    /// <summary>Adds every voice still playing to <paramref name="into"/>.</summary>
    public void CollectPlayingVoices(List<NullAudioVoice> into)
    {
        foreach (var (id, v) in _voices)
            if (IsVoicePlaying(id)) into.Add(v);
    }

    public void Update(double realTime)
    {
        _now = realTime;
        foreach (var (id, v) in _voices)
            if (!v.Loop && _now >= v.StartTime + v.Clip.Length) _voices.Remove(id);
    }
}
