/*
 * Builds a flat and a hilly track and checks that the meadow stretches beside them keep to the
 * track's height. The surface is found by casting a ray straight down through the ground layers,
 * and each stretch's grass is compared with it. Then the banks that close the steps between
 * neighbouring stretches are checked through Bank for visibility, height and position. The level
 * and the seed together fix the track, so the expected change of height belongs to that pair.
 */
using System.Numerics;
using MilkshakeRally.Game.Content;
using MilkshakeRally.Game.Track;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Physics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Tests.Track;

public class SceneryFitTests
{
    /// <summary>
    /// The layers that count as track for the ray; a hit on any other layer is ignored.
    /// </summary>
    private static readonly LayerMask Ground = new(
        1u << GameLayers.Road | 1u << GameLayers.Ramp | 1u << GameLayers.Stairs | 1u << GameLayers.Bridge
        | 1u << GameLayers.Sea | 1u << GameLayers.Sand | 1u << GameLayers.Ice | 1u << GameLayers.Railway);

    /// <summary>The track's surface at <paramref name="z"/>, if there is any there.</summary>
    private static float? TrackAt(Engine engine, float z) =>
        engine.Physics.RayCast(new Vector3(0, 400, z), -Vector3.UnitY, 800, Ground, out var hit) ? hit.Point.Y : null;

    [Theory]
    [InlineData(3, 1, false)]
    [InlineData(14, 11, true)]
    public void The_meadows_follow_the_track_up_and_down_so_it_never_runs_in_a_trench(int levelNo, int seed, bool changesHeight)
    {
        var store = LevelPath.After(levelNo);
        // Every shape is unlocked, so the choice of terrain is not narrowed by what the player
        // owns.
        store.WriteInt("UnlockedShapesCount", 12);
        using var game = new GameSceneFixture(store, seed);
        var engine = game.Host.Engine;
        game.Host.Step(3);
        var fit = game.Host.Find("Scenery")!.Get<SceneryFit>()!;
        float finishZ = game.Controller.FinishPoint.Position.Z;

        // Both start at 0, so a track lying wholly above or below 0 would also count as changing
        // height.
        float highest = 0, lowest = 0;
        foreach (var stretch in fit.stretches)
        {
            // The grass lies 0.7 under the stretch's anchor: an anchor at 3 puts it at 2.3.
            float z0 = stretch.Anchor.Position.Z, grassTop = stretch.Anchor.Position.Y - 0.7f;
            // Samples the start, the middle and the end of the stretch, passing over points with
            // no track and stretches that begin beyond the finish.
            for (int k = 0; k < 3; k++)
            {
                if (TrackAt(engine, z0 + k * fit.stretchLength / 2) is not { } surface || z0 > finishZ) continue;
                Assert.True(grassTop < surface, $"the grass at z {z0} is at {grassTop}, over the track at {surface}");
                highest = MathF.Max(highest, surface);
                lowest = MathF.Min(lowest, surface);
            }
            // Never far below either: at most the track's own rise within one stretch.
            if (TrackAt(engine, z0 + fit.stretchLength / 2) is { } mid && z0 <= finishZ)
                Assert.True(mid - grassTop < 0.7f + 12f, $"the grass at z {z0} is {mid - grassTop} below the track");
        }
        Assert.Equal(changesHeight, highest - lowest > 1f);

        // Where two stretches meet, the higher one's end comes down to the lower one's grass, and only there.
        var s = fit.stretches;
        int banks = 0;
        for (int i = 1; i < s.Length; i++)
        {
            // Positive when stretch i is the higher one. A step of 2 asks for a front bank of 2 on
            // it and none at the back of the one before; a step of −2 asks for the reverse.
            // Neither goes deeper than bankDepth.
            float step = s[i].Anchor.Position.Y - s[i - 1].Anchor.Position.Y;
            Bank(fit.frontBanks[i], MathF.Min(MathF.Max(step, 0f), fit.bankDepth), s[i]);
            Bank(fit.backBanks[i - 1], MathF.Min(MathF.Max(-step, 0f), fit.bankDepth), s[i - 1]);
            if (MathF.Abs(step) > 0.001f) banks++;
        }
        Assert.Equal(changesHeight, banks > 0);
        // The meadow's two far ends stand at full depth.
        Bank(fit.frontBanks[0], fit.bankDepth, s[0]);
        Bank(fit.backBanks[^1], fit.bankDepth, s[^1]);
    }

    /// <summary>
    /// Expects a bank of the given height on the stretch, or a hidden one when the height is 0.001
    /// or less; a hidden bank's scale and position are not checked.
    /// </summary>
    private static void Bank(MeshRenderer bank, float height, SceneObject stretch)
    {
        Assert.Equal(height > 0.001f, bank.Visible);
        if (!bank.Visible) return;
        // The scale on y is the height itself, so the bank's depth follows the step directly.
        Assert.Equal(height, bank.Anchor.LocalScale.Y, 3);
        // Its top at the grass of its own stretch.
        Assert.Equal(stretch.Anchor.Position.Y - 0.7f, bank.Anchor.Position.Y, 3);
    }
}
