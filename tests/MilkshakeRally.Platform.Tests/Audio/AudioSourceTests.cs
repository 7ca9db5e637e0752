/*
 * Checks what an AudioSource starts, stops and mixes by looking at the voices of the null backend,
 * which plays nothing and ends them by clip length. WithSource builds a one-speaker scene and
 * hands back the source and backend; tests then call the source, step the host in eighths of a
 * second and count or inspect voices. The last test builds an AudioSystem by hand to check the
 * warning given when no device exists.
 */
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Tests.UI;

namespace MilkshakeRally.Platform.Tests.Audio;

public class AudioSourceTests
{
    private const float Step = 0.125f;

    // Half a second of silence is all the null backend needs: it goes by the length.
    private static readonly SoundClip HalfSecond = SoundClip.FromSamples("half", new float[SoundSynth.DefaultSampleRate / 2]);
    /// <summary>
    /// Half as long as the main clip, so a one-shot can run out while the main sound goes on.
    /// </summary>
    private static readonly SoundClip Quarter = SoundClip.FromSamples("quarter", new float[SoundSynth.DefaultSampleRate / 4]);

    /// <summary>
    /// Loads a scene with one speaker holding the half-second clip. setUp runs inside the scene
    /// builder, after the source is added, which is still early enough for PlayOnCreated to take
    /// effect. The caller disposes the host.
    /// </summary>
    private static HeadlessHost WithSource(out AudioSource source, out NullAudioBackend backend, Action<AudioSource>? setUp = null)
    {
        AudioSource? made = null;
        var host = SceneFixture.Load(s =>
        {
            made = s.CreateObject("Speaker").Add(new AudioSource { Clip = HalfSecond });
            setUp?.Invoke(made);
        }, Step);
        source = made!;
        // The cast depends on the headless host using the null backend, and would throw if it used
        // another.
        backend = (NullAudioBackend)host.Engine.Audio.Backend;
        return host;
    }

    /// <summary>
    /// Lists the voices playing at the time of the call, so tests call it again after each change.
    /// </summary>
    private static List<NullAudioVoice> Voices(NullAudioBackend backend)
    {
        var list = new List<NullAudioVoice>();
        backend.CollectPlayingVoices(list);
        return list;
    }

    [Fact]
    public void Play_on_created_starts_at_once_and_a_clip_ends_after_its_length()
    {
        using var host = WithSource(out var source, out var backend, s => s.PlayOnCreated = true);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, backend.VoicesStarted);

        // Three steps end at 0.375 s and the fourth at exactly 0.5 s: a clip is over once the time
        // reaches its length, not one step later.
        host.Step(3); // 0.375 s
        Assert.True(source.IsPlaying);
        host.Step(1); // 0.5 s
        Assert.False(source.IsPlaying);
        Assert.Equal(0, backend.PlayingVoiceCount);
    }

    [Fact]
    public void A_looping_source_keeps_playing_until_stopped()
    {
        using var host = WithSource(out var source, out var backend, s => { s.Loop = true; s.PlayOnCreated = true; });
        // Five seconds, ten times the clip's length, so a sound that did not loop would have ended
        // long before.
        host.Step(40);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, backend.PlayingVoiceCount);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_sound_and_stop_ends_them_all()
    {
        using var host = WithSource(out var source, out var backend);
        source.Play();
        source.PlayOneShot(Quarter);
        source.PlayOneShot(Quarter);
        Assert.Equal(3, backend.PlayingVoiceCount);

        host.Step(3); // the one-shots (0.25 s) are over, the main sound is not
        Assert.Single(Voices(backend));
        // IsPlaying speaks for the main sound, which at 0.375 s still has an eighth of a second to
        // go.
        Assert.True(source.IsPlaying);

        source.PlayOneShot(Quarter);
        // The old main voice is replaced, not joined: one main and one one-shot make 2, where a
        // leftover voice would make 3.
        source.Play(); // restarting the main sound leaves the one-shot alone
        Assert.Equal(2, backend.PlayingVoiceCount);

        source.Stop();
        Assert.Equal(0, backend.PlayingVoiceCount);
        Assert.False(source.IsPlaying);
        // A missing clip is ignored without an exception and starts no voice.
        source.PlayOneShot(null);
        Assert.Equal(0, backend.PlayingVoiceCount);
    }

    [Fact]
    public void Volume_is_source_times_master_and_follows_changes_while_playing()
    {
        using var host = WithSource(out var source, out var backend, s => { s.Volume = 0.5f; s.Loop = true; });
        var audio = host.Engine.Audio;
        audio.MasterVolume = 0.6f;
        source.Play();
        source.PlayOneShot(HalfSecond, volumeScale: 0.5f);

        // The main voice is 0.5 × 0.6 = 0.3 and the one-shot, scaled by another 0.5, is 0.15.
        // Sorting by volume keeps the test free of the order in which the backend lists voices.
        Assert.Equal([0.3f, 0.15f], Voices(backend).OrderByDescending(v => v.Volume).Select(v => v.Volume), new FloatComparer());

        // Muting does not end the voices: both are found again below once the volume is raised.
        audio.MasterVolume = 0f; // sound off silences everything, music included
        Assert.All(Voices(backend), v => Assert.Equal(0f, v.Volume));

        audio.MasterVolume = 1f;
        source.Volume = 2f; // clamped
        Assert.Equal(1f, source.Volume);
        // The source's volume also reaches a one-shot already playing: 1 × 1 for the main sound
        // and 1 × 0.5 for the one-shot.
        Assert.Equal([1f, 0.5f], Voices(backend).OrderByDescending(v => v.Volume).Select(v => v.Volume), new FloatComparer());

        // NaN fails every comparison and so slips through an ordinary clamp; it has to be turned
        // into 0 separately.
        audio.MasterVolume = float.NaN;
        Assert.Equal(0f, audio.MasterVolume);
    }

    [Fact]
    public void A_hidden_source_stops_and_plays_nothing()
    {
        using var host = WithSource(out var source, out var backend, s => s.Loop = true);
        source.Play();
        source.Object.SetActive(false);
        Assert.Equal(0, backend.PlayingVoiceCount);

        // Calls on a hidden source are accepted but start nothing, so callers need not check
        // whether it is active first.
        source.Play();
        source.PlayOneShot(Quarter);
        Assert.Equal(0, backend.PlayingVoiceCount);
    }

    [Fact]
    public void A_new_backend_takes_over_the_looping_music()
    {
        using var host = WithSource(out var music, out var oldBackend, s => { s.Loop = true; s.PlayOnCreated = true; s.Volume = 0.2f; });
        music.PlayOneShot(Quarter);

        var device = new NullAudioBackend();
        // Assigning the backend moves sound over at once: the old voices stop, the looping sound
        // starts again on the new one with its loop flag and volume, and the short one-shot is
        // dropped.
        host.Engine.Audio.Backend = device;

        Assert.Equal(0, oldBackend.PlayingVoiceCount);
        var voice = Assert.Single(Voices(device)); // the music, not the one-shot
        Assert.True(voice.Loop);
        Assert.Equal(0.2f, voice.Volume);
    }

    [Fact]
    public void The_no_device_fallback_warns_exactly_once()
    {
        var captured = new CapturedLog();
        var log = new DebugLog(captured);
        var audio = new AudioSystem(log, NullAudioBackend.AsFallback(log, "InitAudioDevice failed"));
        // Uses the system after the fallback is made, so a warning repeated on a volume change or
        // an update would break the single-line check.
        audio.MasterVolume = 0.5f;
        audio.Update(1.0);

        var line = Assert.Single(captured.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("No audio device", line.Text);
    }

    /// <summary>
    /// Compares within 0.00001, since products such as 0.5 × 0.6 are not exact in float.
    /// </summary>
    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
