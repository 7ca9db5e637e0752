namespace MilkshakeRally.Platform.Audio;

/// <summary>One note of a sequence: a pitch in hertz (0 is a rest), how long it lasts, and how loud (0..1).</summary>
public readonly record struct Note(float Frequency, float Duration, float Volume = 1f)
{
    /// <summary>A rest of <paramref name="duration"/> seconds.</summary>
    public static Note Rest(float duration) => new(0f, duration, 0f);

    /// <summary>A note by MIDI number (60 = middle C, 69 = A at 440 Hz).</summary>
    public static Note Midi(int number, float duration, float volume = 1f) => new(MidiToHz(number), duration, volume);

    public static float MidiToHz(int number) => 440f * MathF.Pow(2f, (number - 69) / 12f);
}
