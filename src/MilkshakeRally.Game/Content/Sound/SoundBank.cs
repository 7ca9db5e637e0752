/*
 * Synthesizes the game's sound effects and music in code and holds the finished clips. The first
 * read of Shared constructs the bank, and its property initializers then render each clip in turn,
 * so that read pays for the whole synthesis. The private builders mostly follow one path:
 * SoundSynth fills a float buffer, the buffer is shaped or mixed in place, and
 * SoundClip.FromSamples wraps it. Later readers get the same clip objects and the same ShapeClips
 * array, so a change made through one reference shows everywhere.
 */
using MilkshakeRally.Platform;
using MilkshakeRally.Platform.Audio;

namespace MilkshakeRally.Game.Content.Sound;

/// <summary>Every sound of the game, synthesized once at start-up.</summary>
[Shared]
public sealed class SoundBank
{
    /// <summary>
    /// The synth calls here are given no rate, so this must stay equal to the synth's default:
    /// labelling the samples with another rate would shift both pitch and length.
    /// </summary>
    private const int Rate = SoundSynth.DefaultSampleRate;

    /// <summary>
    /// Lazy's default mode locks, so threads racing for the first read still get one bank. If
    /// synthesis throws, the exception is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<SoundBank> SharedBank = new(() => new SoundBank());

    /// <summary>The clips are made once per process and shared by every scene that needs them.</summary>
    public static SoundBank Shared => SharedBank.Value;

    public SoundClip Click { get; } = SoundSynth.Click();
    public SoundClip Pickup { get; } = Arpeggio("pickup", 0.06f, 0.5f, 76, 81, 88);
    public SoundClip RaceStart { get; } = StartBeeps();
    public SoundClip Finish { get; } = Fanfare();
    public SoundClip Crunch { get; } = SoundSynth.NoiseBurst(0.35f, 0.75f, "crunch");
    public SoundClip Music { get; } = MusicLoop();

    /// <summary>One transform sound per shape value, each with its own character.</summary>
    public SoundClip[] ShapeClips { get; } = BuildShapeClips();

    private static SoundClip Arpeggio(string name, float step, float volume, params int[] midi)
    {
        var notes = new Note[midi.Length];
        for (int i = 0; i < midi.Length; i++) notes[i] = Note.Midi(midi[i], step);
        return SoundClip.FromSamples(name, SoundSynth.Sequence(notes, Waveform.Square, Envelope.Pluck, volume), Rate);
    }

    /// <summary>Three low beeps and a high one, a little under a second apart, over the 2.5 s shuffle.</summary>
    private static SoundClip StartBeeps()
    {
        // The last beep starts at 2.25 s and lasts 0.25 s, which ends exactly at the buffer's 2.5
        // s. Moving or lengthening it means enlarging the buffer too.
        var s = new float[(int)(2.5f * Rate)];
        for (int i = 0; i < 3; i++) SoundSynth.AddTone(s, (int)(i * 0.75f * Rate), 660, 660, 0.18f, Waveform.Square, Envelope.Soft, 0.3f);
        SoundSynth.AddTone(s, (int)(2.25f * Rate), 1320, 1320, 0.25f, Waveform.Square, Envelope.Soft, 0.35f);
        return SoundClip.FromSamples("start", s, Rate);
    }

    private static SoundClip Fanfare()
    {
        var notes = new[]
        {
            Note.Midi(72, 0.12f), Note.Midi(76, 0.12f), Note.Midi(79, 0.12f), Note.Midi(84, 0.36f),
            Note.Rest(0.06f), Note.Midi(79, 0.12f), Note.Midi(84, 0.6f),
        };
        var s = SoundSynth.Sequence(notes, Waveform.Triangle, Envelope.Pluck, 0.6f);
        // Built from the same notes as the triangle voice, so both buffers have equal length and
        // stay in step when mixed.
        var harmony = SoundSynth.Sequence(notes, Waveform.Square, Envelope.Pluck, 0.15f);
        SoundSynth.MixInto(s, harmony);
        SoundSynth.Normalize(s, 0.8f);
        return SoundClip.FromSamples("finish", s, Rate);
    }

    private static SoundClip MusicLoop() => SoundSynth.MelodyLoop("music");

    private static SoundClip[] BuildShapeClips()
    {
        // Indexed by the numeric value of Shape. A new shape needs a larger array and its own line
        // here: a value of 12 or more would throw, and an unassigned slot stays null.
        var clips = new SoundClip[12];
        clips[(int)Shape.Human] = Whoosh("human", 500, 900, Waveform.Triangle);
        clips[(int)Shape.Car] = Engine("car", 90, 160, Waveform.Saw);
        clips[(int)Shape.Helicopter] = Chop("helicopter", 18);
        clips[(int)Shape.Glider] = Whoosh("glider", 300, 1400, Waveform.Sine);
        clips[(int)Shape.Boat] = Engine("boat", 70, 110, Waveform.Square);
        clips[(int)Shape.MonsterTruck] = Engine("monster truck", 50, 95, Waveform.Saw);
        clips[(int)Shape.Cycle] = Arpeggio("cycle", 0.05f, 0.35f, 88, 88);
        clips[(int)Shape.Driller] = Drill();
        clips[(int)Shape.Scooty] = Engine("scooty", 180, 320, Waveform.Square);
        clips[(int)Shape.SnowBike] = Engine("snow bike", 130, 230, Waveform.Saw);
        clips[(int)Shape.Train] = Arpeggio("train", 0.18f, 0.45f, 69, 65);
        clips[(int)Shape.SurfBoat] = Whoosh("surf boat", 200, 600, Waveform.Noise);
        return clips;
    }

    private static SoundClip Whoosh(string name, float from, float to, Waveform wave)
    {
        var s = SoundSynth.Tone(from, to, 0.35f, wave, new Envelope(0.05f, 0.2f, 0.4f, 0.1f), 0.4f);
        SoundSynth.Smooth(s, 0.3f);
        return SoundClip.FromSamples(name, s, Rate);
    }

    private static SoundClip Engine(string name, float from, float to, Waveform wave)
    {
        var s = SoundSynth.Tone(from, to, 0.45f, wave, new Envelope(0.02f, 0.1f, 0.7f, 0.15f), 0.35f);
        SoundSynth.Smooth(s, 0.5f);
        return SoundClip.FromSamples(name, s, Rate);
    }

    private static SoundClip Chop(string name, float chopsPerSecond)
    {
        const float seconds = 0.5f;
        var s = SoundSynth.Tone(0, 0, seconds, Waveform.Noise, Envelope.Soft, 0.6f);
        for (int i = 0; i < s.Length; i++)
        {
            // Position within the current chop, from 0 up to 1. At 18 chops per second a cycle
            // lasts about 56 ms: full volume for the first 19 ms or so, then 15% for the rest,
            // giving nine chops in the half second.
            float phase = i * chopsPerSecond / Rate % 1f;
            s[i] *= phase < 0.35f ? 1f : 0.15f;
        }
        // Smoothing comes after the gating so that it also softens the abrupt volume steps.
        SoundSynth.Smooth(s, 0.7f);
        return SoundClip.FromSamples(name, s, Rate);
    }

    private static SoundClip Drill()
    {
        var s = SoundSynth.Tone(220, 260, 0.45f, Waveform.Saw, Envelope.Soft, 0.3f);
        var grit = SoundSynth.Tone(0, 0, 0.45f, Waveform.Noise, Envelope.Soft, 0.2f);
        SoundSynth.MixInto(s, grit);
        return SoundClip.FromSamples("driller", s, Rate);
    }
}
