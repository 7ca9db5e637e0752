/*
 * Covers what a progress reset does to the saved and the running game, and how the volume settings
 * reach the sound that is played. The first reset test uses a store in a real folder, so that the
 * copy kept on disk can be opened and read back; the second starts from a paused race with a store
 * in memory. Both click through the options popup and then compare store, controller and page
 * text. The volume test gives the audio engine a RecordingBackend before the scene loads and reads
 * the level of each voice from it.
 */
using MilkshakeRally.Game.Content.Interface;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Game.Options;
using MilkshakeRally.Game.Progression;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Tests.Options;

public sealed class ProgressAndSoundTests
{
    [Fact]
    public void Reset_progress_asks_first_names_the_loss_keeps_a_dated_copy_and_starts_over_at_level_one()
    {
        var folder = Directory.CreateTempSubdirectory("mr-reset-").FullName;
        try
        {
            var store = KeyValueStore.Open(folder, new DebugLog());
            store.WriteInt("FirstTime", 1);
            store.WriteInt(ProgressKeys.LevelNo, 5);
            store.WriteInt(ProgressKeys.Milkshake, 300);
            store.WriteInt(ProgressKeys.UnlockedShapesCount, 6);
            store.WriteInt(ProgressKeys.ShapeLevel(Shape.Car), 4);
            store.WriteInt(ProgressKeys.Sounds, 0); // the switches: the player's settings, not progress
            store.WriteInt(ProgressKeys.Music, 1);
            store.Save();
            // Declared inside the try, so the game is disposed before the finally block deletes
            // the folder its store lives in.
            using var game = new GameSceneFixture(store);
            var host = game.Host;
            host.RunSeconds(0.6f);
            Assert.True(host.Click(ControlNames.OptionsButton));
            Assert.True(host.Click(ControlNames.ResetProgress));
            host.Step(); // the focus settles on the new page
            Assert.Equal(GameScreen.ResetProgress, game.Controller.CurrentScreen);
            Assert.Equal(ControlNames.ResetCancel, host.Engine.Ui.FocusedButton?.Object.Name);
            var text = OptionsPopup.instance!.resetText!;
            // LevelNo counts from zero, so a stored 5 reads as level 6 here, and the 0 after the
            // reset reads as "Level 1".
            Assert.StartsWith("Level 6, 300 milkshakes, every upgrade", text.Text);

            // Enter on the opening focus and Esc both keep everything.
            host.Press(Key.Enter);
            Assert.Equal(GameScreen.Options, game.Controller.CurrentScreen);
            Assert.True(host.Click(ControlNames.ResetProgress));
            host.Step(); // a key acts on the page from the frame after it comes up
            host.Press(Key.Escape);
            Assert.Equal(GameScreen.Options, game.Controller.CurrentScreen);
            Assert.Equal(5, store.ReadInt(ProgressKeys.LevelNo));

            Assert.True(host.Click(ControlNames.ResetProgress));
            Assert.True(host.Click(ControlNames.ResetConfirm));
            // The shape count goes back to 2 and not to 0, the same number a fresh install starts
            // with.
            Assert.Equal((0, 0, 2, 0), (store.ReadInt(ProgressKeys.LevelNo), store.ReadInt(ProgressKeys.Milkshake),
                store.ReadInt(ProgressKeys.UnlockedShapesCount), store.ReadInt(ProgressKeys.ShapeLevel(Shape.Car))));
            Assert.Equal((1, 0, 1), (store.ReadInt("FirstTime"), store.ReadInt(ProgressKeys.Sounds), store.ReadInt(ProgressKeys.Music)));
            // The test saves nothing after the click, so the reset must have written its changes
            // out by itself.
            Assert.False(store.HasUnsavedWrites);
            // The store alone is not enough: the running controller and its labels must follow the
            // reset as well.
            Assert.Equal(0, game.Controller.levelNo);
            Assert.Equal("Level 1", game.Controller.levelText.Text);
            Assert.Equal("0", game.Controller.shakeCountText.Text);

            // The copy beside the file holds the old progress, and the page says where it is.
            var copy = Assert.Single(Directory.GetFiles(folder, KeyValueStore.FileName + ".reset-*"));
            Assert.Contains(copy, text.Text);
            // A store is opened by folder and looks for its fixed file name, so the dated copy is
            // put under that name in a second folder.
            var aside = Directory.CreateTempSubdirectory("mr-reset-copy-").FullName;
            File.Copy(copy, Path.Combine(aside, KeyValueStore.FileName));
            using (var old = KeyValueStore.Open(aside, new DebugLog()))
                Assert.Equal((5, 300), (old.ReadInt(ProgressKeys.LevelNo), old.ReadInt(ProgressKeys.Milkshake)));
            Directory.Delete(aside, true);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_reset_from_a_paused_race_gives_the_race_up_and_says_so_over_the_pre_race_screen()
    {
        using var game = new GameSceneFixture(LevelPath.After(levelNo: 3, milkshakes: 90));
        var host = game.Host;
        var gc = game.Controller;
        game.Tap();
        Assert.True(host.RunUntil(() => gc.player.Enabled, 400));
        host.Press(Key.P);
        Assert.True(host.Click(ControlNames.PauseOptions));
        Assert.True(host.Click(ControlNames.ResetProgress));
        Assert.True(host.Click(ControlNames.ResetConfirm));
        host.Step();
        // Two layers are read here: Flow.Screen is the game's screen underneath, already back at
        // PreRace, while CurrentScreen is the popup page still lying over it.
        Assert.Equal(GameScreen.PreRace, gc.Flow.Screen);
        Assert.Equal(GameScreen.ResetProgress, gc.CurrentScreen);
        // The pause has to end with the race it belonged to; a flag or a held clock left behind
        // would freeze the pre-race screen.
        Assert.False(RacePause.instance!.isPaused);
        Assert.False(host.Engine.Time.IsHeld);
        Assert.Equal(0, gc.levelNo);
        Assert.Contains("Progress reset to level 1.", OptionsPopup.instance!.resetText!.Text);
        Assert.Empty(ScreenCheck.Violations(host, gc));
        // The first Esc leaves the reset page for the options, the second closes the options. With
        // the race given up they lead to PreRace, not back to the pause.
        host.Press(Key.Escape);
        host.Press(Key.Escape);
        Assert.Equal(GameScreen.PreRace, gc.CurrentScreen);
        Assert.False(gc.Upgrades.ActiveSelf);
    }

    /// <summary>Plays nothing; keeps every voice's clip and current volume.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        private readonly List<SoundClip> _clips = new();
        /// <summary>
        /// Keyed by voice number, which grows with every start, so the order of the keys is the
        /// order of playing.
        /// </summary>
        private readonly Dictionary<int, (SoundClip Clip, float Volume)> _voices = new();
        private int _next;

        public int LoadClip(SoundClip clip)
        {
            _clips.Add(clip);
            // The handle is the count after adding, so the first clip gets 1; PlayVoice subtracts
            // 1 to find it again.
            return _clips.Count;
        }

        public int PlayVoice(int clipHandle, float volume, bool loop)
        {
            _voices[++_next] = (_clips[clipHandle - 1], volume);
            return _next;
        }

        public void StopVoice(int voice) => _voices.Remove(voice);
        public void SetVoiceVolume(int voice, float volume)
        {
            if (_voices.TryGetValue(voice, out var v)) _voices[voice] = (v.Clip, volume);
        }
        /// <summary>
        /// A voice counts as playing until it is stopped, even one that does not loop, so the level
        /// of a short effect can still be read later.
        /// </summary>
        public bool IsVoicePlaying(int voice) => _voices.ContainsKey(voice);
        public void Update(double realTime) { }

        /// <summary>The level of the latest voice of <paramref name="clip"/>, or 0 when none plays.</summary>
        public float Level(SoundClip clip)
        {
            float level = 0;
            // Sorted by voice number so that the last match wins: with voices 1 and 3 on the same
            // clip, the level of 3 is returned.
            foreach (var (_, v) in _voices.OrderBy(p => p.Key))
                if (v.Clip == clip) level = v.Volume;
            return level;
        }
    }

    [Theory]
    // music %, effects %, "Sounds", "Music" → recorded music level (0.2 at full), effect level
    [InlineData(100, 100, 1, 1, 0.2f, 1f)]
    [InlineData(50, 30, 1, 1, 0.1f, 0.3f)]
    [InlineData(0, 100, 1, 1, 0f, 1f)]
    [InlineData(100, 0, 1, 1, 0.2f, 0f)]
    [InlineData(100, 100, 1, 0, 0f, 1f)]   // music switch off: silent whatever its slider says
    [InlineData(80, 80, 0, 1, 0f, 0f)]     // sound switch off: everything silent
    public void The_volume_sliders_scale_what_is_played_under_the_two_switches(int music, int effects, int sounds, int musicOn, float musicLevel, float effectLevel)
    {
        var backend = new RecordingBackend();
        using var game = new GameSceneFixture(beforeLoad: host => host.Engine.Audio.Backend = backend);
        var sfx = Game.Content.Sound.SoundBank.Shared;
        var options = GameOptions.Of(game.Host.Engine);
        game.Store.WriteInt(ProgressKeys.Sounds, sounds);
        game.Store.WriteInt(ProgressKeys.Music, musicOn);
        // The switches were written straight to the store, so the controller is told to apply
        // them.
        game.Controller.SetSounds();
        options.MusicVolume = music;
        options.EffectsVolume = effects;
        game.Host.Step();
        SoundManager.Instance!.PlayButtonClick1();
        // Music at 50 gives half of its full level of 0.2, so 0.1, and effects at 30 give 0.3.
        // Levels are compared to three decimals.
        Assert.Equal(musicLevel, backend.Level(sfx.Music), 3);
        Assert.Equal(effectLevel, backend.Level(sfx.Click), 3);

        // A playing voice follows a change at once.
        options.MusicVolume = music / 2;
        game.Host.Step();
        // Scales the earlier level by the new setting over the old one: from 50 to 25 the level
        // goes from 0.1 to 0.05. Math.Max keeps the row with music at 0 from dividing by zero, and
        // rows that were silent stay at 0.
        Assert.Equal(musicLevel * (music / 2) / Math.Max(music, 1), backend.Level(sfx.Music), 3);
    }
}
