using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Audio;

/// <summary>
/// Plays sound clips from a scene object: one main sound (<see cref="Play"/>, looping or not) and any number of
/// one-shots (<see cref="PlayOneShot"/>) that overlap each other and the main sound. Everything it plays sounds
/// at <see cref="Volume"/> × its channel's volume × the master volume, and follows changes of either at once. A source only plays
/// while it is up (enabled on an active object); hiding or disabling it stops its sound.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private AudioChannel _channel;
    private int _mainVoice;
    private bool _mainLoops;
    private List<OneShot> _oneShots = new();

    private readonly record struct OneShot(int Voice, float Scale);

    /// <summary>The mix this source plays in; its volume scales everything the source plays.</summary>
    public AudioChannel Channel
    {
        get => _channel;
        set
        {
            if (_channel == value) return;
            _channel = value;
            RefreshVolumes();
        }
    }

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public SoundClip? Clip { get; set; }

    /// <summary>0..1 (clamped; NaN reads as 0).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = AudioSystem.Clamp01(value);
            if (v == _volume) return;
            _volume = v;
            RefreshVolumes();
        }
    }

    /// <summary>The main sound starts over when it ends. Read when <see cref="Play"/> starts it.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> as soon as the source comes to life, and again whenever it is shown or enabled again.</summary>
    public bool PlayOnCreated { get; set; }

    /// <summary>The main sound or a one-shot is still playing.</summary>
    public bool IsPlaying
    {
        get
        {
            if (Object?.Engine is not { } engine) return false;
            var backend = engine.Audio.Backend;
            if (_mainVoice != 0 && backend.IsVoicePlaying(_mainVoice)) return true;
            for (int i = 0; i < _oneShots.Count; i++)
                if (backend.IsVoicePlaying(_oneShots[i].Voice)) return true;
            return false;
        }
    }

    /// <summary>(Re)starts <see cref="Clip"/> as the main sound; one-shots keep playing.</summary>
    public void Play()
    {
        if (!IsRunning) return;
        var audio = Engine.Audio;
        if (_mainVoice != 0) audio.Backend.StopVoice(_mainVoice);
        _mainVoice = 0;
        if (Clip is null) return;
        _mainLoops = Loop;
        int handle = audio.HandleOf(Clip);
        if (handle != 0) _mainVoice = audio.Backend.PlayVoice(handle, _volume * audio.Gain(Channel), _mainLoops);
    }

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/>, over whatever is playing.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsRunning) return;
        var audio = Engine.Audio;
        Prune(audio.Backend);
        float scale = volumeScale >= 0f ? volumeScale : 0f;
        int handle = audio.HandleOf(clip);
        if (handle == 0) return;
        int voice = audio.Backend.PlayVoice(handle, AudioSystem.Clamp01(_volume * scale * audio.Gain(Channel)), loop: false);
        if (voice != 0) _oneShots.Add(new OneShot(voice, scale));
    }

    /// <summary>Stops the main sound and every one-shot of this source.</summary>
    public void Stop()
    {
        if (Object?.Engine is not { } engine)
        {
            _mainVoice = 0;
            _oneShots.Clear();
            return;
        }
        StopOn(engine.Audio.Backend);
    }

    internal void RefreshVolumes()
    {
        if (Object?.Engine is not { } engine) return;
        var audio = engine.Audio;
        var backend = audio.Backend;
        float master = audio.Gain(Channel);
        if (_mainVoice != 0) backend.SetVoiceVolume(_mainVoice, _volume * master);
        Prune(backend);
        for (int i = 0; i < _oneShots.Count; i++)
            backend.SetVoiceVolume(_oneShots[i].Voice, AudioSystem.Clamp01(_volume * _oneShots[i].Scale * master));
    }

    internal void MoveToBackend(IAudioBackend old)
    {
        bool restart = _mainVoice != 0 && _mainLoops && old.IsVoicePlaying(_mainVoice);
        StopOn(old);
        if (restart) Play();
    }

    private void StopOn(IAudioBackend backend)
    {
        if (_mainVoice != 0) backend.StopVoice(_mainVoice);
        _mainVoice = 0;
        for (int i = 0; i < _oneShots.Count; i++) backend.StopVoice(_oneShots[i].Voice);
        _oneShots.Clear();
    }

    private void Prune(IAudioBackend backend)
    {
        int kept = 0;
        for (int i = 0; i < _oneShots.Count; i++)
            if (backend.IsVoicePlaying(_oneShots[i].Voice)) _oneShots[kept++] = _oneShots[i];
        if (kept < _oneShots.Count) _oneShots.RemoveRange(kept, _oneShots.Count - kept);
    }

    protected internal override void OnEnabled()
    {
        Engine.Audio.Add(this);
        if (PlayOnCreated) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        Engine.Audio.Remove(this);
    }

    protected internal override void OnCloned()
    {
        _mainVoice = 0;
        _oneShots = new List<OneShot>();
    }
}
