/*
 * Lays out a track on the first frame. GenerateLevel picks a random entry of allowedShapes for
 * each segment, then a random template within it, and clones it at a running y and z while x stays
 * on the start anchor. Calling it again adds a second track, since nothing is removed.
 */
using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>Builds a track once, on its own, from every allowed shape; records nothing.</summary>
public sealed class LevelGenerator : Component
{
    /// <summary>How far above the last piece's anchor the finish line stands.</summary>
    private const float FinishRise = 7f;

    public ShapeData[] allowedShapes;
    public SceneObject finishPointPrefab;
    public AnchorPoint levelStartPoint;
    public int levelLength = 30;

    protected override void OnFirstFrame() => GenerateLevel();

    public void GenerateLevel()
    {
        var start = levelStartPoint.Position;
        float z = start.Z;
        float y = start.Y;
        for (int i = 0; i < levelLength; i++)
        {
            var prefabs = allowedShapes[Random.Range(0, allowedShapes.Length)].surfacePrefabs;
            var t = prefabs[Random.Range(0, prefabs.Length)];
            float x = levelStartPoint.Position.X;
            if (i == 0)
            {
                var p = levelStartPoint.Position;
                (x, y, z) = (p.X, p.Y, p.Z);
            }
            else
            {
                // The new piece's own lengths are added before it is placed: from z = 0, pieces 10
                // and then 20 long stand at 10 and 30.
                y += t.Ylength;
                z += t.Zlength;
            }
            Clone(t.prefab, new Vector3(x, y, z));
        }
        // With levelLength 0, y and z still hold the start position.
        GenerateFinishPoint(y + FinishRise, z);
    }

    public void GenerateFinishPoint(float yPosition, float zPosition) =>
        Clone(finishPointPrefab, new Vector3(levelStartPoint.Position.X, yPosition, zPosition));
}
