/*
 * Checks that a launch with --mute plays a race in silence yet leaves the saved sound switches
 * alone. Launch starts the game headless on an in-memory store, puts a recording backend under the
 * audio engine, applies the parsed options and clicks through to a race. The test runs it once
 * plain and once muted, then compares the loudest level, the voice count, the store and the switch
 * sprites. The plain run is the control: silence proves something only if the same steps are
 * audible without the option.
 */
using MilkshakeRally.Desktop.CommandLine;
using MilkshakeRally.Desktop.Hosting;
using MilkshakeRally.Game;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Desktop.Tests.Hosting;

public class MuteTests
{
    /// <summary>A sound device that records the loudest level it was asked to play at.</summary>
    private sealed class LevelRecorder : IAudioBackend
    {
        /// <summary>
        /// Calls are passed on to this backend, so the engine gets its handles and play states from
        /// here and the recorder only notes the levels.
        /// </summary>
        private readonly NullAudioBackend _inner = new();
        public float Loudest { get; private set; }
        public int Voices { get; private set; }
        public int LoadClip(SoundClip clip) => _inner.LoadClip(clip);

        public int PlayVoice(int clipHandle, float volume, bool loop)
        {
            Voices++;
            Loudest = MathF.Max(Loudest, volume);
            return _inner.PlayVoice(clipHandle, volume, loop);
        }

        public void StopVoice(int voice) => _inner.StopVoice(voice);

        public void SetVoiceVolume(int voice, float volume)
        {
            // A level set on a voice that is not playing cannot be heard, so it does not count.
            if (_inner.IsVoicePlaying(voice)) Loudest = MathF.Max(Loudest, volume);
            _inner.SetVoiceVolume(voice, volume);
        }

        public bool IsVoicePlaying(int voice) => _inner.IsVoicePlaying(voice);
        public void Update(double realTime) => _inner.Update(realTime);
    }

    /// <summary>Launches with <paramref name="args"/> on saved switches both on, plays the start of a race (music,
    /// the start beeps, a shape change) and toggles the music switch off and on again.</summary>
    private static (float Loudest, int Voices, GameController Game, KeyValueStore Store) Launch(params string[] args)
    {
        var parsed = GameCommandLine.Parse(args, TextWriter.Null);
        var options = parsed.Options!;
        var log = new DebugLog();
        var store = KeyValueStore.InMemory(log);
        store.WriteInt("FirstTime", 1);
        store.WriteInt("UnlockedShapesCount", 2);
        store.WriteInt("Sounds", 1);
        store.WriteInt("Music", 1);
        using var host = new HeadlessHost(new HeadlessHostOptions { Log = log, Store = store });
        var recorder = new LevelRecorder();
        // The recorder goes in before the options are applied and the scene loads, so it hears the
        // launch from its first sound.
        host.Engine.Audio.Backend = recorder;
        EngineFactory.ConfigureAudio(host.Engine, options);
        GameScene.Register(host.Engine.Catalog);
        host.Load(GameScene.BuildIndex);
        host.Step();
        var gc = GameController.instance!;
        Assert.True(host.Click(ControlNames.TapToStart));
        Assert.True(host.RunUntil(() => gc.player.Enabled, 400));
        Assert.True(host.Click(ControlNames.MusicButton));
        // The second click puts the switch back on, so the store must still read 1, and it is a
        // moment at which a mute could be undone.
        Assert.True(host.Click(ControlNames.MusicButton));
        host.RunSeconds(1f);
        return (recorder.Loudest, recorder.Voices, gc, store);
    }

    [Fact]
    public void Mute_silences_music_and_effects_for_the_launch_and_leaves_the_saved_switches_on()
    {
        var loud = Launch();
        Assert.True(loud.Loudest > 0.1f, $"a plain launch played at most {loud.Loudest}");

        var muted = Launch("--mute");
        // Guards against a muted launch that passes by playing nothing. The division rounds down:
        // 7 plain voices ask for at least 3.
        Assert.True(muted.Voices >= loud.Voices / 2, "the muted launch played its sounds, silently");
        Assert.Equal(0f, muted.Loudest);
        Assert.Equal(1, muted.Store.ReadInt("Sounds", 0));
        Assert.Equal(1, muted.Store.ReadInt("Music", 0));
        Assert.Same(muted.Game.soundsOn, muted.Game.Sounds.Sprite); // the switches show "on"
        Assert.Same(muted.Game.soundsOn, muted.Game.Music.Sprite);
    }
}
