using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Track;

/// <summary>
/// Keeps the scenery beside the track at the track's height: the meadows, trees and props stand in stretches
/// along z, and each new track lifts or lowers every stretch to the lowest track surface under it (the track's
/// end height beyond it), so a track that climbs or drops never runs through a trench or over a cliff of grass.
/// Where two stretches meet at different heights the higher one shows a bank down to the lower: each stretch's
/// end faces are stretched to that step (and hidden where there is none), rather than reaching the meadow's full
/// depth behind the stretch next to it.
/// </summary>
public sealed class SceneryFit : Component
{
    /// <summary>Scene data: the stretches, in order along z, each at its start (local z) with height 0.</summary>
    public SceneObject[] stretches = [];

    /// <summary>Scene data: the length along z of one stretch.</summary>
    public float stretchLength = 24f;

    /// <summary>Scene data: each stretch's end faces at its front (facing back down the track) and at its back,
    /// one metre tall unscaled, their tops at the meadow's.</summary>
    public MeshRenderer[] frontBanks = [], backBanks = [];

    /// <summary>Scene data: how deep the meadow goes, the tallest a bank can be.</summary>
    public float bankDepth = 24f;

    // Where a probe starts above the track and how far down it looks.
    private const float ProbeTop = 400f, ProbeLength = 800f;

    // The ground the racers run on; walls and stones stand above it and do not count.
    private static readonly LayerMask Ground = new(
        1u << GameLayers.Road | 1u << GameLayers.Ramp | 1u << GameLayers.Stairs | 1u << GameLayers.Bridge
        | 1u << GameLayers.Sea | 1u << GameLayers.Sand | 1u << GameLayers.Ice | 1u << GameLayers.Railway);

    private SceneObject? _fittedFirst;
    private int _fittedCount = -1;
    private bool _trackChanged;

    protected override void OnFrame()
    {
        if (GameController.instance?.LevelObjects is not { } track) return;
        var first = track.Count > 0 ? track[0] : null;
        if (ReferenceEquals(first, _fittedFirst) && track.Count == _fittedCount) return;
        // A track built this frame is fitted the next, once its colliders are in the world.
        if (!_trackChanged)
        {
            _trackChanged = true;
            return;
        }
        _trackChanged = false;
        _fittedFirst = first;
        _fittedCount = track.Count;
        Fit();
    }

    /// <summary>Puts every stretch at the lowest track height found at its start, middle and end.</summary>
    public void Fit()
    {
        var physics = Engine.Physics;
        float last = 0f;
        for (int i = 0; i < stretches.Length; i++)
        {
            var anchor = stretches[i].Anchor;
            var at = anchor.LocalPosition;
            float lowest = float.PositiveInfinity;
            for (int k = 0; k < 3; k++)
            {
                var origin = new Vector3(0f, ProbeTop, at.Z + k * stretchLength * 0.5f);
                if (physics.RayCast(origin, -Vector3.UnitY, ProbeLength, Ground, out var hit)) lowest = MathF.Min(lowest, hit.Point.Y);
            }
            if (float.IsFinite(lowest)) last = lowest;
            if (at.Y != last) anchor.LocalPosition = new Vector3(at.X, last, at.Z);
        }
        FitBanks();
    }

    /// <summary>Each bank as tall as its stretch stands over the neighbour on that side; the ends of the meadow full depth.</summary>
    private void FitBanks()
    {
        int n = stretches.Length;
        for (int i = 0; i < n; i++)
        {
            float top = stretches[i].Anchor.LocalPosition.Y;
            if (i < frontBanks.Length) SetBank(frontBanks[i], i == 0 ? bankDepth : Math.Clamp(top - stretches[i - 1].Anchor.LocalPosition.Y, 0f, bankDepth));
            if (i < backBanks.Length) SetBank(backBanks[i], i == n - 1 ? bankDepth : Math.Clamp(top - stretches[i + 1].Anchor.LocalPosition.Y, 0f, bankDepth));
        }
    }

    /// <summary>Stretches a bank to <paramref name="height"/> metres, or hides it when there is no step.</summary>
    public static void SetBank(MeshRenderer bank, float height)
    {
        bool shown = height > 0.001f;
        if (bank.Visible != shown) bank.Visible = shown;
        var scale = new Vector3(1f, shown ? height : 1f, 1f);
        if (bank.Anchor.LocalScale != scale) bank.Anchor.LocalScale = scale;
    }
}
