/*
 * Checks that cloning a racer copies its movement state but shares its heavy assets. Two clones
 * are made from a built player; one is then changed while the other must stay as it was. Meshes
 * and sound clips are compared by reference, so an equal copy would fail.
 */
using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Tests.Racing;

public class RacerCloneTests
{
    [Fact]
    public void Two_clones_of_a_racer_each_get_their_own_movement_state_and_share_its_assets()
    {
        using var rig = new RacerRig().Ground("Road").Build(Vector3.Zero);
        var template = rig.Player!.Object;
        // Both clones stand on the slab, which reaches 6.5 to either side.
        var a = rig.Host.Engine.Clone(template, new Vector3(-4, 0, 0)).Get<ShapeShiftingPlayer>()!;
        var b = rig.Host.Engine.Clone(template, new Vector3(4, 0, 0)).Get<ShapeShiftingPlayer>()!;

        Assert.NotSame(a.racer, b.racer);
        Assert.NotSame(rig.Player.racer, a.racer);
        // The movement state points into its own clone: its mover, its shape models.
        Assert.Same(a.Object.Get<Platform.Physics.CharacterMover>(), a.racer.controller);
        Assert.True(IsInside(a.racer.Shapes[0], a.Object));
        Assert.True(IsInside(b.racer.Shapes[0], b.Object));
        Assert.NotSame(a.racer.Shapes, b.racer.Shapes);

        a.racer.moveSpeed = 17;
        a.racer.SwitchShape((int)Shape.Car);
        // At 60 frames per second this is about 0.37 s, just longer than the 0.35 s a change of
        // shape takes.
        rig.Step(frames: 22);
        Assert.Equal(Shape.Car, a.racer.shape);
        Assert.Equal(Shape.Human, b.racer.shape);
        Assert.NotEqual(17, b.racer.moveSpeed);
        Assert.True(a.racer.Shapes[(int)Shape.Car].ActiveSelf);
        Assert.False(b.racer.Shapes[(int)Shape.Car].ActiveSelf);

        // Assets are shared: the same mesh and clips serve every clone.
        var meshA = a.racer.Shapes[0].GetInChildren<MeshRenderer>(includeInactive: true)!.Mesh;
        // Inactive models are included because the first clone is now a car, with its human model
        // switched off.
        var meshB = b.racer.Shapes[0].GetInChildren<MeshRenderer>(includeInactive: true)!.Mesh;
        Assert.Same(meshA, meshB);
        Assert.Same(a.racer.shapesClip[0], b.racer.shapesClip[0]);
    }

    /// <summary>
    /// Climbs the parents from the part itself, so a root counts as inside itself; running out of
    /// parents means it belongs elsewhere.
    /// </summary>
    private static bool IsInside(SceneObject part, SceneObject root)
    {
        for (var at = part.Anchor; at is not null; at = at.Parent)
            if (at == root.Anchor) return true;
        return false;
    }
}
