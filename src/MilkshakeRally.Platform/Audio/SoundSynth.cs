namespace MilkshakeRally.Platform.Audio;

/// <summary>
/// Makes the game's sounds in code: tones of a basic waveform with a pitch slide and an envelope, noise,
/// sequences of notes, and mixes of them. Everything is deterministic (the noise has a fixed seed), so the
/// same call always gives the same clip.
/// </summary>
public static class SoundSynth
{
    /// <summary>Enough for synthesized effects, and half the memory of CD rate.</summary>
    public const int DefaultSampleRate = 22050;

    /// <summary>
    /// A tone sliding from <paramref name="startHz"/> to <paramref name="endHz"/> over <paramref name="seconds"/>,
    /// shaped by <paramref name="envelope"/>, peaking at <paramref name="volume"/>.
    /// </summary>
    public static float[] Tone(float startHz, float endHz, float seconds, Waveform wave, Envelope envelope,
        float volume = 1f, int sampleRate = DefaultSampleRate, uint seed = 0x9E3779B9u)
    {
        int n = Math.Max(0, (int)MathF.Round(seconds * sampleRate));
        var samples = new float[n];
        AddTone(samples, 0, startHz, endHz, seconds, wave, envelope, volume, sampleRate, seed);
        return samples;
    }

    /// <summary>Adds a tone into <paramref name="into"/> from sample <paramref name="offset"/> on (clipped at the end).</summary>
    public static void AddTone(float[] into, int offset, float startHz, float endHz, float seconds, Waveform wave,
        Envelope envelope, float volume = 1f, int sampleRate = DefaultSampleRate, uint seed = 0x9E3779B9u)
    {
        int n = (int)MathF.Round(seconds * sampleRate);
        double phase = 0;
        uint state = seed == 0 ? 1u : seed;
        for (int i = 0; i < n; i++)
        {
            int at = offset + i;
            if (at < 0) continue;
            if (at >= into.Length) break;
            float t = (float)i / sampleRate;
            float hz = startHz + (endHz - startHz) * (seconds > 0 ? t / seconds : 0f);
            float s;
            switch (wave)
            {
                case Waveform.Sine: s = MathF.Sin((float)(phase * 2 * Math.PI)); break;
                case Waveform.Square: s = phase < 0.5 ? 1f : -1f; break;
                case Waveform.Triangle: s = (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase); break;
                case Waveform.Saw: s = (float)(2 * phase - 1); break;
                default:
                    state ^= state << 13;
                    state ^= state >> 17;
                    state ^= state << 5;
                    s = state / (float)uint.MaxValue * 2f - 1f;
                    break;
            }
            into[at] += s * volume * envelope.At(t, seconds);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>Notes played one after another on one waveform; rests leave silence.</summary>
    public static float[] Sequence(ReadOnlySpan<Note> notes, Waveform wave, Envelope envelope, float volume = 1f, int sampleRate = DefaultSampleRate)
    {
        float total = 0f;
        foreach (var note in notes) total += note.Duration;
        var samples = new float[(int)MathF.Round(total * sampleRate)];
        float start = 0f;
        foreach (var note in notes)
        {
            if (note.Frequency > 0f && note.Volume > 0f)
                AddTone(samples, (int)MathF.Round(start * sampleRate), note.Frequency, note.Frequency, note.Duration, wave, envelope, volume * note.Volume, sampleRate);
            start += note.Duration;
        }
        return samples;
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="into"/> from sample <paramref name="offset"/> on.</summary>
    public static void MixInto(float[] into, float[] source, int offset = 0, float gain = 1f)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int at = offset + i;
            if (at < 0) continue;
            if (at >= into.Length) break;
            into[at] += source[i] * gain;
        }
    }

    /// <summary>Smooths away the highest frequencies (a one-pole filter); <paramref name="amount"/> 0 keeps all, near 1 keeps only rumble.</summary>
    public static void Smooth(float[] samples, float amount)
    {
        float k = Math.Clamp(amount, 0f, 0.999f), y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            y = y * k + samples[i] * (1f - k);
            samples[i] = y;
        }
    }

    /// <summary>Scales the samples so the loudest is at <paramref name="peak"/>.</summary>
    public static void Normalize(float[] samples, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float g = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= g;
    }

    // ---- ready-made sounds ----

    /// <summary>A short, dry button click.</summary>
    public static SoundClip Click()
    {
        var s = Tone(1800f, 900f, 0.035f, Waveform.Square, Envelope.Hit, 0.5f);
        MixInto(s, Tone(0f, 0f, 0.02f, Waveform.Noise, Envelope.Hit, 0.3f));
        Smooth(s, 0.3f);
        Normalize(s, 0.7f);
        return SoundClip.FromSamples("click", s);
    }

    /// <summary>A plain beep, such as the start countdown's.</summary>
    public static SoundClip Beep(float hz = 880f, float seconds = 0.15f, string name = "beep")
    {
        var s = Tone(hz, hz, seconds, Waveform.Square, Envelope.Soft, 0.35f);
        Smooth(s, 0.4f);
        return SoundClip.FromSamples(name, s);
    }

    /// <summary>A burst of noise, darker with a larger <paramref name="darkness"/> (0..1): crunches and breaks.</summary>
    public static SoundClip NoiseBurst(float seconds = 0.3f, float darkness = 0.6f, string name = "noise")
    {
        var s = Tone(0f, 0f, seconds, Waveform.Noise, new Envelope(0.002f, seconds * 0.4f, 0.25f, seconds * 0.5f), 1f);
        Smooth(s, darkness);
        Normalize(s, 0.8f);
        return SoundClip.FromSamples(name, s);
    }

    /// <summary>
    /// A cheerful two-bar tune that loops without a seam (every note has faded by the end): a square-wave lead
    /// over a triangle bass, 120 beats a minute, 4 seconds long.
    /// </summary>
    public static SoundClip MelodyLoop(string name = "music")
    {
        const float e = 0.25f; // an eighth note at 120 bpm
        ReadOnlySpan<Note> lead =
        [
            Note.Midi(72, e), Note.Midi(76, e), Note.Midi(79, e), Note.Midi(76, e),
            Note.Midi(77, e), Note.Midi(81, e), Note.Midi(79, e * 2),
            Note.Midi(76, e), Note.Midi(79, e), Note.Midi(84, e), Note.Midi(79, e),
            Note.Midi(77, e), Note.Midi(74, e), Note.Midi(72, e), Note.Rest(e),
        ];
        ReadOnlySpan<Note> bass =
        [
            Note.Midi(48, e * 2), Note.Midi(55, e * 2), Note.Midi(53, e * 2), Note.Midi(55, e * 2),
            Note.Midi(48, e * 2), Note.Midi(52, e * 2), Note.Midi(53, e * 2), Note.Midi(55, e * 2),
        ];
        var music = Sequence(lead, Waveform.Square, Envelope.Pluck, 0.3f);
        Smooth(music, 0.35f);
        MixInto(music, Sequence(bass, Waveform.Triangle, new Envelope(0.005f, 0.2f, 0.6f, 0.06f), 0.6f));
        Normalize(music, 0.6f);
        return SoundClip.FromSamples(name, music);
    }
}
