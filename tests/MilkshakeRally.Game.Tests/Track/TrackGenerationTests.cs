/*
 * Checks the track that the game's own controller builds: where pieces and finish line go, which
 * shapes are offered, and how an old track is cleared. The tests start the whole game scene
 * through GameSceneFixture and read the result from its Controller. Where a test needs known
 * lengths or missing templates, it passes a beforeStart callback that changes shapesDatas before
 * the track is built. LevelObjects holds the pieces in track order with the finish line last, and
 * several checks rest on that order.
 */
using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Tests.Track;

public class TrackGenerationTests
{
    /// <summary>Every offered shape gets one template whose lengths are given.</summary>
    private static Action<GameController> Lengths(float rise, float advance) => gc =>
    {
        // The shapes share this one template, so the name finds the pieces whichever shapes are
        // drawn.
        var piece = new SceneObject("TestPiece");
        for (int i = 0; i < gc.shapesDatas.Length; i++)
            gc.shapesDatas[i] = new ShapeData { shape = (Shape)i, surfacePrefabs = new[] { new SurfacePrefabData { prefab = piece, Ylength = rise, Zlength = advance } } };
    };

    [Theory]
    [InlineData(0f, 25f, 0f, 100f)]
    [InlineData(5f, 25f, 20f, 100f)]
    public void Four_pieces_carry_the_finish_line_to_the_sum_of_their_lengths(float rise, float advance, float finishY, float finishZ)
    {
        using var game = new GameSceneFixture(beforeStart: Lengths(rise, advance));
        var gc = game.Controller;
        var pieces = gc.LevelObjects.Where(o => o.Name == "TestPiece").ToList();
        Assert.Equal(4, pieces.Count);
        // A piece starts where the one before it ended, so piece k stands at k times the lengths.
        // The finish takes the place a fifth piece would have: 4 × 5 = 20 up and 4 × 25 = 100
        // along.
        for (int k = 0; k < 4; k++)
            Assert.Equal(new Vector3(0, k * rise, k * advance), pieces[k].Anchor.Position);
        Assert.Equal(new Vector3(0, finishY, finishZ), gc.FinishPoint.Position);
        Assert.Equal(MathF.Sqrt(finishZ * finishZ + finishY * finishY), gc.totalDistance, 4);
        Assert.Same(gc.FinishPoint.Object, gc.LevelObjects[^1]);
    }

    [Fact]
    public void Pieces_follow_each_others_lengths()
    {
        using var game = new GameSceneFixture(beforeStart: gc =>
        {
            var first = new SceneObject("First");
            var second = new SceneObject("Second");
            // Human gets the first kind of piece, Car the second; with seed 1 the draw decides the order.
            gc.shapesDatas[0] = new ShapeData { surfacePrefabs = new[] { new SurfacePrefabData { prefab = first, Ylength = 1, Zlength = 10 } } };
            // Only entries 0 and 1 are replaced, so the walk below relies on no other shape being
            // drawn.
            gc.shapesDatas[1] = new ShapeData { surfacePrefabs = new[] { new SurfacePrefabData { prefab = second, Ylength = 0, Zlength = 20 } } };
        });
        var placed = game.Controller.LevelObjects;
        var at = Vector3.Zero;
        // The position is checked before the piece's own lengths are added, so a piece that used
        // its own lengths instead of its predecessor's would fail. First followed by Second gives
        // (0, 0, 0), (0, 1, 10) and then (0, 1, 30).
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(at, placed[i].Anchor.Position);
            at += placed[i].Name == "First" ? new Vector3(0, 1, 10) : new Vector3(0, 0, 20);
        }
        Assert.Equal(at, game.Controller.FinishPoint.Position);
    }

    /// <summary>
    /// The offer is capped at three: with 12 unlocked, three different shapes come from 0 to 11.
    /// </summary>
    [Theory]
    [InlineData(2, false, 2)]
    [InlineData(3, true, 3)]
    [InlineData(12, true, 3)]
    public void The_third_shape_button_and_the_offered_shapes_follow_the_unlocked_count(int unlocked, bool thirdShown, int offered)
    {
        // The store is filled before the fixture starts, since the controller takes the unlocked
        // count from it.
        var store = Platform.Storage.KeyValueStore.InMemory(new Platform.Services.DebugLog());
        store.WriteInt("FirstTime", 1);
        store.WriteInt("UnlockedShapesCount", unlocked);
        using var game = new GameSceneFixture(store);
        var gc = game.Controller;
        Assert.Equal(thirdShown, gc.SwitchShapesButtons[2].Object.ActiveSelf);
        Assert.Equal(offered, gc.selectedShapes.Count);
        Assert.Equal(offered, gc.selectedShapes.Distinct().Count());
        Assert.All(gc.selectedShapes, s => Assert.InRange(s, 0, unlocked - 1));
        // With two unlocked both must be offered, but in a drawn order, hence the sorting.
        if (unlocked == 2) Assert.Equal(new[] { 0, 1 }, gc.selectedShapes.Order());
    }

    [Fact]
    public void A_new_level_removes_every_object_of_the_last_track()
    {
        using var game = new GameSceneFixture();
        // A copy of the list keeps the old objects at hand whatever the new level does to
        // LevelObjects.
        var old = game.Controller.LevelObjects.ToList();
        game.Controller.StartNewLevel();
        game.Host.Step();
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        // Four new pieces and the finish line, with nothing left over from the old track.
        Assert.Equal(5, game.Controller.LevelObjects.Count);
        Assert.All(game.Controller.LevelObjects, o => Assert.False(o.IsDestroyed));
    }

    [Fact]
    public void Shapes_without_templates_are_redrawn_with_a_warning_and_none_at_all_still_gives_a_finish_line()
    {
        // Only the first shape keeps its templates, so draws of the others must be repeated until
        // all four pieces come from it.
        using var some = new GameSceneFixture(beforeStart: gc => gc.shapesDatas = new[] { gc.shapesDatas[0] });
        Assert.Equal(4, some.Controller.LevelObjects.Count - 1);
        Assert.All(some.Controller.LevelObjects.SkipLast(1), o => Assert.Equal("Stairs", o.Name));

        // With no templates the controller logs an error, which the fixture has to be told to
        // expect. The finish then stands at the origin, without the seven units of height that the
        // standalone generator adds.
        using var none = new GameSceneFixture(beforeStart: gc => gc.shapesDatas = Array.Empty<ShapeData>(), expectErrors: true);
        Assert.Single(none.Controller.LevelObjects);
        Assert.Equal(Vector3.Zero, none.Controller.FinishPoint.Position);
        Assert.True(none.Host.CapturedLog.Contains("None of the offered shapes has segment templates"));
    }
}
