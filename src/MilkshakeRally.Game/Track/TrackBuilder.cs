using System.Numerics;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Game.Track;

/// <summary>
/// Builds a level's track: draws the offered shapes, places segments of those shapes one after another from
/// the start point and the finish line after them, and removes the previous track first.
/// <see cref="GameController"/> keeps the operations and fields by which the game knows the track.
/// </summary>
public sealed class TrackBuilder
{
    /// <summary>Segments of the longest track (from the eleventh level on).</summary>
    public const int MostSegments = 12;

    private readonly RandomSource _random;
    private readonly DebugLog _log;
    private readonly Func<SceneObject, Vector3, SceneObject> _place;
    private readonly Action<SceneObject> _remove;
    private readonly List<SceneObject> _objects = new();

    /// <param name="place">Clones a template into the scene at a position.</param>
    /// <param name="remove">Destroys a placed object.</param>
    public TrackBuilder(RandomSource random, DebugLog log, Func<SceneObject, Vector3, SceneObject> place, Action<SceneObject> remove)
    {
        _random = random;
        _log = log;
        _place = place;
        _remove = remove;
    }

    /// <summary>Everything placed for the current track, the finish line last.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>The finish line of the current track; null before the first one is built.</summary>
    public AnchorPoint? Finish { get; private set; }

    /// <summary>Segments per track by levels completed: 4, 4, 5, 7, 7, then 9 up to 9, then 12.</summary>
    public static int SegmentCount(int levelNo) => levelNo switch
    {
        <= 1 => 4,
        2 => 5,
        <= 4 => 7,
        <= 9 => 9,
        _ => MostSegments,
    };

    /// <summary>
    /// <paramref name="count"/> different shape values drawn from the first <paramref name="unlocked"/>, in the
    /// order drawn; all of them in order when there are not enough.
    /// </summary>
    public List<int> PickShapes(int unlocked, int count)
    {
        var list = new List<int>(count);
        if (unlocked < count)
        {
            for (int i = 0; i < unlocked; i++) list.Add(i);
            return list;
        }
        while (list.Count < count)
        {
            int v = _random.Range(0, unlocked);
            if (!list.Contains(v)) list.Add(v);
        }
        return list;
    }

    /// <summary>Removes the current track, then places <paramref name="segments"/> segments of <paramref name="shapes"/> and the finish line.</summary>
    public void Build(Vector3 start, IReadOnlyList<int> shapes, int segments, ShapeData[] datas, SceneObject finishTemplate)
    {
        foreach (var o in _objects) _remove(o);
        _objects.Clear();

        float z = start.Z;
        float y = start.Y;
        if (!AnyHasTemplates(shapes, datas))
        {
            // Without a single usable template the draw below could never place a segment.
            _log.Error("None of the offered shapes has segment templates; the track is only a finish line.");
        }
        else
        {
            int placed = 0;
            while (placed < segments)
            {
                int s = shapes[_random.Range(0, shapes.Count)];
                if (!HasTemplates(s, datas))
                {
                    _log.Warning("Selected shape index is out of bounds.");
                    continue;
                }
                var prefabs = datas[s].surfacePrefabs;
                var t = prefabs[_random.Range(0, prefabs.Length)];
                _objects.Add(_place(t.prefab, new Vector3(start.X, y, z)));
                z += t.Zlength;
                y += t.Ylength;
                placed++;
            }
        }

        var finish = _place(finishTemplate, new Vector3(start.X, y, z));
        Finish = finish.Anchor;
        _objects.Add(finish);
    }

    private static bool HasTemplates(int s, ShapeData[] datas) =>
        s >= 0 && s < datas.Length && datas[s].surfacePrefabs is { Length: > 0 };

    private static bool AnyHasTemplates(IReadOnlyList<int> shapes, ShapeData[] datas)
    {
        foreach (int s in shapes)
            if (HasTemplates(s, datas)) return true;
        return false;
    }
}
