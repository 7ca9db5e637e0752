using System.Runtime.InteropServices;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Services;
using Raylib_cs;

namespace MilkshakeRally.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Clips go up once as WAV (<see cref="SoundClip.ToWav"/>); one-shots play
/// on the clip's sound or on one of a few aliases of it, so the same effect can overlap itself; looping voices
/// (music) stream from a private copy of the WAV so the loop has no gap. Make it with <see cref="TryCreate"/>,
/// which gives the silent backend instead, with one warning, when no device is ready.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Copies of one clip that can sound at once; the oldest is cut short beyond that.</summary>
    public const int MaxOverlap = 6;

    private sealed class Clip
    {
        public required SoundClip Source;
        public required Sound[] Instances;
        public int InstanceCount;
        public int[] VoiceOn = new int[MaxOverlap];
        public int Next;
        public byte* WavCopy;
        public int WavLength;
    }

    private struct Voice
    {
        public int Clip;
        public int Instance; // -1 for a streamed (looping) voice
        public Music Music;
    }

    private readonly List<Clip> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextVoice = 1;
    private bool _disposed;

    private RaylibAudioBackend() { }

    /// <summary>Opens the audio device; when none is ready, closes it again and returns the silent backend.</summary>
    public static IAudioBackend TryCreate(DebugLog log)
    {
        AlsaQuiet.Silence();
        // raylib's own warning would make two lines of one fact: ours below says it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        return NullAudioBackend.AsFallback(log, "raylib could not open one");
    }

    public int LoadClip(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var wav = clip.ToWav();
        Wave wave;
        fixed (byte* data = wav)
        fixed (byte* type = ".wav\0"u8)
            wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, wav.Length);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var entry = new Clip { Source = clip, Instances = new Sound[MaxOverlap], InstanceCount = 1 };
        entry.Instances[0] = sound;
        // Streams read the WAV while they play: keep a copy that does not move.
        entry.WavCopy = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(entry.WavCopy, wav.Length));
        entry.WavLength = wav.Length;
        _clips.Add(entry);
        return _clips.Count;
    }

    public int PlayVoice(int clipHandle, float volume, bool loop)
    {
        if (clipHandle < 1 || clipHandle > _clips.Count) return 0;
        var clip = _clips[clipHandle - 1];
        if (!Raylib.IsSoundValid(clip.Instances[0])) return 0;
        int id = _nextVoice++;
        if (loop)
        {
            Music music;
            fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, clip.WavCopy, clip.WavLength);
            if (!Raylib.IsMusicValid(music)) return 0;
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
            _voices[id] = new Voice { Clip = clipHandle - 1, Instance = -1, Music = music };
            return id;
        }

        int slot = FreeInstance(clip);
        var sound = clip.Instances[slot];
        if (clip.VoiceOn[slot] != 0) _voices.Remove(clip.VoiceOn[slot]); // cut short: its voice ends here
        clip.VoiceOn[slot] = id;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        _voices[id] = new Voice { Clip = clipHandle - 1, Instance = slot };
        return id;
    }

    private static int FreeInstance(Clip clip)
    {
        for (int i = 0; i < clip.InstanceCount; i++)
            if (!Raylib.IsSoundPlaying(clip.Instances[i])) return i;
        if (clip.InstanceCount < MaxOverlap)
        {
            clip.Instances[clip.InstanceCount] = Raylib.LoadSoundAlias(clip.Instances[0]);
            return clip.InstanceCount++;
        }
        int oldest = clip.Next;
        clip.Next = (clip.Next + 1) % MaxOverlap;
        Raylib.StopSound(clip.Instances[oldest]);
        return oldest;
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.Instance < 0)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            return;
        }
        var clip = _clips[v.Clip];
        if (clip.VoiceOn[v.Instance] == voice)
        {
            Raylib.StopSound(clip.Instances[v.Instance]);
            clip.VoiceOn[v.Instance] = 0;
        }
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Instance < 0) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(_clips[v.Clip].Instances[v.Instance], volume);
    }

    public bool IsVoicePlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        if (v.Instance < 0) return Raylib.IsMusicStreamPlaying(v.Music);
        var clip = _clips[v.Clip];
        return clip.VoiceOn[v.Instance] == voice && Raylib.IsSoundPlaying(clip.Instances[v.Instance]);
    }

    public void Update(double realTime)
    {
        foreach (var (id, v) in _voices)
        {
            if (v.Instance < 0)
            {
                Raylib.UpdateMusicStream(v.Music);
                continue;
            }
            var clip = _clips[v.Clip];
            if (clip.VoiceOn[v.Instance] != id || !Raylib.IsSoundPlaying(clip.Instances[v.Instance]))
            {
                if (clip.VoiceOn[v.Instance] == id) clip.VoiceOn[v.Instance] = 0;
                _voices.Remove(id);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (_, v) in _voices)
        {
            if (v.Instance >= 0) continue;
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        _voices.Clear();
        foreach (var clip in _clips)
        {
            for (int i = 1; i < clip.InstanceCount; i++) Raylib.UnloadSoundAlias(clip.Instances[i]);
            Raylib.UnloadSound(clip.Instances[0]);
            NativeMemory.Free(clip.WavCopy);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
