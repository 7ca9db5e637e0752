/*
 * Checks sound data as numbers, with no audio system or device: the bytes of a WAV export, the
 * rules for building a clip, the ready-made synth sounds and the envelope that shapes them. Clips
 * hold interleaved float samples, so one frame is one sample per channel, and lengths are counted
 * in frames. Expected values are worked out by hand from small inputs.
 */
using System.Buffers.Binary;
using System.Text;
using MilkshakeRally.Platform.Audio;

namespace MilkshakeRally.Platform.Tests.Audio;

public class SoundClipTests
{
    [Fact]
    public void Wav_export_is_16_bit_pcm_with_a_correct_header_and_clipped_samples()
    {
        // Six samples in two channels make three frames. The values cover zero, rounding, full
        // scale, overflow and NaN.
        var clip = SoundClip.FromSamples("test", [0f, 0.5f, -1f, 2f, float.NaN, -0.25f], sampleRate: 8000, channels: 2);
        var wav = clip.ToWav();

        // A 44-byte header plus six samples of two bytes each.
        Assert.Equal(44 + 12, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own field and the tag before it, hence 56 - 8 = 48.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));      // PCM
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));      // channels
        Assert.Equal(8000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));   // sample rate
        // 8000 frames × 2 channels × 2 bytes.
        Assert.Equal(32000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));  // bytes per second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));     // bits
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));

        // Samples are scaled by 32767 and rounded: 0.5 gives 16383.5 and so 16384, and -0.25 gives
        // -8191.75 and so -8192. The 2 is clipped to full scale and NaN becomes silence.
        short[] expected = [0, 16384, -32767, 32767, 0, -8192];
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)));

        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(3f / 8000f, clip.Length);
    }

    [Fact]
    public void Clips_reject_samples_that_are_not_whole_frames()
    {
        // Three samples would leave half a stereo frame. A channel count of 3 is refused as out of
        // range, with a different exception type.
        Assert.Throws<ArgumentException>(() => SoundClip.FromSamples("odd", new float[3], channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundClip.FromSamples("x", new float[2], channels: 3));
    }

    [Fact]
    public void Ready_made_sounds_are_deterministic_audible_and_within_range()
    {
        SoundClip[] clips = [SoundSynth.Click(), SoundSynth.Beep(), SoundSynth.NoiseBurst(), SoundSynth.MelodyLoop()];
        foreach (var clip in clips)
        {
            Assert.True(clip.Length > 0.01f, clip.Name);
            float peak = clip.Samples.Max(MathF.Abs);
            // The lower bound rules out a silent clip, the upper one samples that an export would
            // clip.
            Assert.InRange(peak, 0.05f, 1f);
        }
        // Two separate calls must give identical noise, so the generator cannot depend on shared
        // or time-based random state.
        Assert.Equal(SoundSynth.NoiseBurst().Samples, SoundSynth.NoiseBurst().Samples);

        // The music loops without a click: it starts and ends (nearly) silent.
        var music = clips[3];
        Assert.Equal(4f, music.Length, 3);
        Assert.InRange(MathF.Abs(music.Samples[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(music.Samples[^1]), 0f, 0.01f);
    }

    [Fact]
    public void Envelope_rises_holds_and_fades_to_silence_at_the_end()
    {
        // At takes the time and the total length, because the release is counted back from the
        // end. For a length of 1 s it begins at 0.8 s, so 0.9 s is halfway down from the sustain
        // level of 0.5, giving 0.25; 0.05 s is halfway up the attack.
        var env = new Envelope(Attack: 0.1f, Decay: 0.1f, Sustain: 0.5f, Release: 0.2f);
        Assert.Equal(0.5f, env.At(0.05f, 1f), 4);
        Assert.Equal(1f, env.At(0.1f, 1f), 4);
        Assert.Equal(0.5f, env.At(0.5f, 1f), 4);
        Assert.Equal(0.25f, env.At(0.9f, 1f), 4);
        Assert.Equal(0f, env.At(1f, 1f));

        var tone = SoundSynth.Tone(440f, 440f, 0.5f, Waveform.Sine, Envelope.Soft, sampleRate: 8000);
        // Half a second at 8000 samples per second.
        Assert.Equal(4000, tone.Length);
    }
}
