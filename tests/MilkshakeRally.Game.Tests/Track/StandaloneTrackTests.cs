/*
 * Checks where a LevelGenerator puts its pieces and finish line, and how a LevelController
 * measures a level, without the full game scene. The generator tests go through Build, which sets
 * up scene 0, loads it and steps one frame, and then Placed, which reads positions back by object
 * name. The last test wires a LevelController by hand to two anchors.
 */
using System.Numerics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Tests.Track;

public class StandaloneTrackTests
{
    /// <summary>
    /// Generation has already run when this returns, because the host is loaded and stepped here.
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, SceneObject finishTemplate) Build(int length, Vector3 start, float rise, float advance)
    {
        var host = new HeadlessHost();
        // The templates are created outside the scene, so Placed finds only the copies put on the
        // track.
        var piece = new SceneObject("Piece");
        var finish = new SceneObject("Finish");
        host.RegisterScene(0, "T", scene =>
        {
            var startPoint = scene.CreateObject("Start");
            startPoint.Anchor.Position = start;
            scene.CreateObject("Generator").Add(new LevelGenerator
            {
                allowedShapes = new[] { new ShapeData { surfacePrefabs = new[] { new SurfacePrefabData { prefab = piece, Ylength = rise, Zlength = advance } } } },
                finishPointPrefab = finish,
                levelStartPoint = startPoint.Anchor,
                levelLength = length,
            });
        });
        host.Load(0);
        host.Step();
        return (host, finish);
    }

    private static List<Vector3> Placed(HeadlessHost host, string name) =>
        host.Engine.ActiveScene!.Roots.Where(r => r.Name == name).Select(r => r.Anchor.Position).ToList();

    [Fact]
    public void With_no_pieces_only_the_finish_line_stands_seven_units_above_the_start()
    {
        var (host, _) = Build(0, new Vector3(1, 2, 3), 1, 10);
        using (host)
        {
            Assert.Empty(Placed(host, "Piece"));
            // Only the height changes: 2 + 7 = 9.
            Assert.Equal(new[] { new Vector3(1, 9, 3) }, Placed(host, "Finish"));
        }
    }

    [Fact]
    public void Pieces_after_the_first_are_offset_by_their_own_lengths_before_they_are_placed()
    {
        var (host, _) = Build(3, Vector3.Zero, 1, 10);
        using (host)
        {
            Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 10), new Vector3(0, 2, 20) }, Placed(host, "Piece"));
            // The finish is measured from the last piece, not from a further step: 2 + 7 = 9 up,
            // and still 20 along.
            Assert.Equal(new[] { new Vector3(0, 9, 20) }, Placed(host, "Finish"));
        }
    }

    [Fact]
    public void A_hand_built_level_measures_the_straight_line_from_start_to_finish()
    {
        using var host = new HeadlessHost();
        LevelController? level = null;
        host.RegisterScene(0, "T", scene =>
        {
            var a = scene.CreateObject("A");
            var b = scene.CreateObject("B");
            b.Anchor.Position = new Vector3(0, 30, 40);
            level = scene.CreateObject("Level").Add(new LevelController { startingPoint = a.Anchor, finishPoint = b.Anchor });
        });
        host.Load(0);
        host.Step();
        // A 3-4-5 triangle: the root of 30² + 40² is 50.
        Assert.Equal(50f, level!.totalDistance, 4);
    }
}
