/*
 * Starts the whole game scene through GameSceneFixture and checks what start-up leaves: the stored
 * keys, the labels, the length of the track and the racers on their start points. The tests of a
 * returning player fill an in-memory store, FirstTime included, before handing it to the fixture,
 * because start-up reads it at once. LevelNo counts completed levels, so the label shows one more
 * than is stored.
 */
using MilkshakeRally.Game.Track;
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Game.Tests.Track;

public class LevelSetUpTests
{
    [Fact]
    public void First_start_up_writes_exactly_the_first_run_defaults_and_shows_level_1()
    {
        using var game = new GameSceneFixture();
        // Sorted by ordinal so that the store's own order does not matter. The whole list is
        // compared, so a new key written at first start-up fails this test until it is added here.
        var keys = game.Store.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "FirstTime", "Milkshake", "Music", "RateUsShown", "Sounds", "TotalUnlockParts", "UnlockedShapesCount" }, keys);
        Assert.Equal((1, 0, 1, 1, 2, 2, 0),
            (game.Store.ReadInt("FirstTime"), game.Store.ReadInt("Milkshake"), game.Store.ReadInt("Sounds"), game.Store.ReadInt("Music"),
             game.Store.ReadInt("UnlockedShapesCount"), game.Store.ReadInt("TotalUnlockParts"), game.Store.ReadInt("RateUsShown")));
        Assert.Equal("Level 1", game.Controller.levelText.Text);
        Assert.True(game.Host.CapturedLog.Contains("unlocked parts : 0  , Total Parts : 2"));
    }

    [Fact]
    public void A_later_start_up_writes_no_defaults_and_loads_what_was_stored()
    {
        var log = new DebugLog();
        var store = Platform.Storage.KeyValueStore.InMemory(log);
        // Music is left out: it would appear in the store if the defaults were written again.
        foreach (var (k, v) in new[] { ("FirstTime", 1), ("Milkshake", 42), ("LevelNo", 3), ("UnlockedShapesCount", 4), ("Sounds", 0) })
            store.WriteInt(k, v);
        using var game = new GameSceneFixture(store);
        Assert.Equal(42, store.ReadInt("Milkshake"));
        Assert.False(store.HasKey("Music"));
        Assert.Equal("Level 4", game.Controller.levelText.Text);
        Assert.Equal("42", game.Controller.shakeCountText.Text);
        // A stored Sounds of 0 mutes the engine as a whole, through the master volume.
        Assert.Equal(0f, game.Host.Engine.Audio.MasterVolume);
        // Four shapes are unlocked, but only three are selected for the race.
        Assert.Equal(3, game.Controller.selectedShapes.Count);
    }

    /// <summary>
    /// The count steps up at 2, 3, 5 and 10 completed levels and stays at 12 from there on; 4 and 9
    /// are the last levels before a step.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(3, 7)]
    [InlineData(4, 7)]
    [InlineData(5, 9)]
    [InlineData(9, 9)]
    [InlineData(10, 12)]
    [InlineData(250, 12)]
    public void Segment_count_grows_with_the_levels_completed(int levelNo, int segments) =>
        Assert.Equal(segments, GameController.SegmentCount(levelNo));

    [Fact]
    public void The_longest_track_with_its_run_out_ends_within_the_scenery()
    {
        var store = Platform.Storage.KeyValueStore.InMemory(new DebugLog());
        // Ten completed levels are the first to give the full 12 segments.
        foreach (var (k, v) in new[] { ("FirstTime", 1), ("LevelNo", 10), ("UnlockedShapesCount", 12) }) store.WriteInt(k, v);
        using var game = new GameSceneFixture(store);
        var gc = game.Controller;
        Assert.Equal(TrackBuilder.MostSegments, gc.levelLength);
        // Measured from the level's start point to the end of the run-out behind the finish, as
        // the track does not stop at the line.
        float end = gc.FinishPoint.Position.Z + Game.Content.Track.TrackTemplates.RunOutLength - gc.levelStartPoint.Position.Z;
        Assert.InRange(end, 0, Game.Content.Track.TrackLayout.LongestTrackLength);
    }

    [Fact]
    public void Racers_wait_frozen_in_human_shape_on_their_start_points()
    {
        using var game = new GameSceneFixture();
        var gc = game.Controller;
        Assert.False(gc.player.Enabled);
        // A racer's component is disabled until the race starts, so none of them moves while the
        // player is still on the start screen.
        Assert.All(gc.AIs, ai => Assert.False(ai.Enabled));
        Assert.Equal(gc.playerStartPoint.Position, gc.player.Anchor.Position);
        Assert.Equal(gc.redStartPoint.Position, gc.AIs[2].Anchor.Position);
        Assert.Equal(Shape.Human, gc.player.shape);
        Assert.Equal(0f, gc.player.moveSpeed);
        Assert.Equal(0f, gc.player.source.Volume);
        Assert.False(gc.Upgrades.ActiveSelf);
    }

    [Fact]
    public void A_second_controller_never_replaces_the_registered_one()
    {
        using var game = new GameSceneFixture();
        var first = GameController.instance;
        // Adding the component is all it takes for a second controller to come to life in the
        // running scene; the static instance must still be the first one.
        var second = game.Host.Engine.ActiveScene!.CreateObject("AnotherController").Add<GameController>();
        Assert.Same(first, GameController.instance);
        Assert.NotSame(second, GameController.instance);
    }
}
