namespace MilkshakeRally.Platform.Audio;

/// <summary>
/// How loud a tone is over its life: it rises to full over <see cref="Attack"/> seconds, falls to
/// <see cref="Sustain"/> (0..1) over <see cref="Decay"/>, holds, and fades to silence over the last
/// <see cref="Release"/> seconds of the tone.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short fade in and out so the tone does not click.</summary>
    public static readonly Envelope Soft = new(0.005f, 0f, 1f, 0.02f);

    /// <summary>A plucked note: sharp start, falling away.</summary>
    public static readonly Envelope Pluck = new(0.003f, 0.12f, 0.35f, 0.05f);

    /// <summary>A hit: instant start, dies away over the whole tone.</summary>
    public static readonly Envelope Hit = new(0.001f, 0.08f, 0.2f, 0.1f);

    /// <summary>Loudness 0..1 at <paramref name="t"/> seconds into a tone of <paramref name="duration"/> seconds.</summary>
    public float At(float t, float duration)
    {
        if (t < 0f || t >= duration) return 0f;
        float a = Attack > 0f ? MathF.Min(1f, t / Attack) : 1f;
        float d = t < Attack ? 1f : Decay > 0f ? 1f + (Sustain - 1f) * MathF.Min(1f, (t - Attack) / Decay) : Sustain;
        float r = Release > 0f ? Math.Clamp((duration - t) / Release, 0f, 1f) : 1f;
        return a * d * r;
    }
}
