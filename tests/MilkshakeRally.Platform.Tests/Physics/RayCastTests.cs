/*
 * Casts rays into a small live scene and checks which collider answers, at what distance, point
 * and normal. The constructor places shapes in lanes along x, and a table of cases fires one ray
 * per row at them. The remaining tests add their own objects or work on layers directly, covering
 * debug lines, moved and cloned colliders, bounds, masks and layer names. Apart from the step
 * after a destroy, rays are cast straight after a change with no frame in between, so the physics
 * world must pick up changes without a step.
 */
using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Physics;

namespace MilkshakeRally.Platform.Tests.Physics;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so every case gets its own host
/// and scene, and Dispose ends it. Layer names are static and outlive that.
/// </summary>
public sealed class RayCastTests : IDisposable
{
    private static readonly Vector3 Fwd = Vector3.UnitZ;
    private static readonly Vector3 Down = -Vector3.UnitY;

    private readonly PhysicsFixture _f = new();

    public RayCastTests()
    {
        // Two boxes in a row on different layers: Near's front face at z = 4, Far's at z = 9.
        _f.Box("Near", new Vector3(0, 0, 5), new Vector3(2, 2, 2), "Road");
        // The mask cases need these two on different layers: with Road left out, the ray must go
        // on through Near and report Far at 9.
        _f.Box("Far", new Vector3(0, 0, 10), new Vector3(2, 2, 2), "Ramp");
        // Turned 30 degrees, its face crosses the ray through the centre at 1 / cos 30° = 1.155
        // before z = 5, so the hit distance is about 3.845.
        _f.Box("Turned", new Vector3(10, 0, 5), new Vector3(2, 2, 2), "Road",
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6));
        // The trigger's front is at z = 3.75, ahead of Behind's at 7, so a ray that counted
        // triggers would report the wrong object.
        _f.Box("Trigger", new Vector3(20, 0, 4), new Vector3(2, 2, 0.5f), "Road", trigger: true);
        _f.Box("Behind", new Vector3(20, 0, 8), new Vector3(2, 2, 2), "Road");
        var pole = _f.Scene.CreateObject("Pole");
        pole.Anchor.Position = new Vector3(30, 0, 5);
        // Height counts the round caps: the top is at y = 1, so a ray down from y = 5 travels 4.
        pole.Add(new CapsuleCollider { Radius = 0.5f, Height = 2 });
        var slab = _f.Scene.CreateObject("Slab");
        slab.Anchor.Position = new Vector3(40, 0, 5);
        // Doubling x stretches the slab to x = 38 to 42. The case at x = 41.5 hits only if the
        // scale is applied, since unscaled it would end at 41.
        slab.Anchor.LocalScale = new Vector3(2, 1, 1);
        slab.Add(new MeshCollider(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2)));
        _f.Box("Off", new Vector3(50, 0, 5), new Vector3(2, 2, 2)).Enabled = false;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A null collider name means a miss, and that row's distance and normal are not read. The name
    /// in the first column only labels failures. Lanes are 10 apart in x, so a row's ray can meet
    /// only the shapes of its own lane. Keep that spacing when adding shapes, or existing rows may
    /// change their answer.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, string[], string?, float, Vector3> Cases() => new()
    {
        // case, origin, direction, length, mask, expected collider, distance, normal
        { "hit the nearer box", Vector3.Zero, Fwd, 20, ["Road", "Ramp"], "Near", 4, -Fwd },
        { "miss above everything", new(0, 5, 0), Fwd, 20, ["Road", "Ramp"], null, 0, default },
        { "length just short of the hit", Vector3.Zero, Fwd, 3.999f, ["Road", "Ramp"], null, 0, default },
        { "length just past the hit", Vector3.Zero, Fwd, 4.001f, ["Road", "Ramp"], "Near", 4, -Fwd },
        { "zero length", new(0, 0, 4), Fwd, 0, ["Road"], null, 0, default },
        { "negative length", Vector3.Zero, Fwd, -5, ["Road"], null, 0, default },
        { "mask skips the nearer box", Vector3.Zero, Fwd, 20, ["Ramp"], "Far", 9, -Fwd },
        { "empty mask", Vector3.Zero, Fwd, 20, [], null, 0, default },
        { "origin inside skips that box", new(0, 0, 5), Fwd, 20, ["Road", "Ramp"], "Far", 4, -Fwd },
        { "origin on the surface, pointing in", new(0, 1, 5), Down, 5, ["Road"], "Near", 0, Vector3.UnitY },
        { "origin on the surface, pointing out", new(0, 1, 5), Vector3.UnitY, 5, ["Road"], null, 0, default },
        { "grazing the top face", new(0, 1, 0), Fwd, 20, ["Road"], "Near", 4, -Fwd },
        { "grazing the top edge", new(1, 1, 0), Fwd, 20, ["Road"], "Near", 4, -Fwd },
        { "just over the top edge", new(1, 1.001f, 0), Fwd, 20, ["Road"], null, 0, default },
        { "turned box hit on its turned face", new(10, 0, 0), Fwd, 20, ["Road"], "Turned", 5 - 1 / MathF.Cos(MathF.PI / 6), new(-0.5f, 0, -MathF.Cos(MathF.PI / 6)) },
        { "trigger ignored, box behind hit", new(20, 0, 0), Fwd, 20, ["Road"], "Behind", 7, -Fwd },
        { "capsule side", new(30, 0, 0), Fwd, 20, ["Default"], "Pole", 4.5f, -Fwd },
        { "capsule top", new(30, 5, 5), Down, 20, ["Default"], "Pole", 4, Vector3.UnitY },
        { "mesh bounds, scaled", new(41.5f, 5, 5), Down, 20, ["Default"], "Slab", 4, Vector3.UnitY },
        { "disabled collider", new(50, 0, 0), Fwd, 20, ["Default"], null, 0, default },
        { "unnormalised direction", Vector3.Zero, Fwd * 7, 20, ["Road"], "Near", 4, -Fwd },
        { "backwards along z", new(0, 0, 20), -Fwd, 20, ["Road", "Ramp"], "Far", 9, Fwd },
    };

    /// <summary>
    /// Runs one row. A miss must also leave the hit without a collider, so callers cannot pick up a
    /// stale one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_finds_the_closest_solid_collider_in_the_mask(string name, Vector3 origin, Vector3 direction, float length,
        string[] mask, string? expected, float distance, Vector3 normal)
    {
        bool hit = _f.Physics.RayCast(origin, direction, length, LayerMask.FromNames(mask), out var h);

        Assert.True(hit == (expected is not null), name);
        if (expected is null)
        {
            Assert.Null(h.Collider);
            return;
        }
        Assert.Equal(expected, h.Object!.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.True(Vector3.Distance(normal, h.Normal) < 1e-3f, $"{name}: normal {h.Normal}");
        // One row passes a direction of length 7. Distance is in world units, not multiples of the
        // direction, so the expected point is found with the unit vector.
        var dir = Vector3.Normalize(direction);
        Assert.True(Vector3.Distance(origin + dir * distance, h.Point) < 1e-3f, $"{name}: point {h.Point}");
    }

    [Fact]
    public void Debug_lines_are_drawn_only_when_asked_red_to_the_hit_green_along_a_miss()
    {
        var lines = _f.Engine.DebugLines;
        lines.Clear();
        _f.Physics.RayCast(Vector3.Zero, Fwd, 20, LayerMask.FromNames("Road"), out _);
        Assert.Equal(0, lines.Count);

        _f.Physics.RayCast(Vector3.Zero, Fwd, 20, LayerMask.FromNames("Road"), out _, drawDebug: true);
        // Direction length 2 with ray length 3 must still draw to z = 3, not 6. The ray runs at y
        // = 5, above the boxes, so it misses.
        _f.Physics.RayCast(new Vector3(0, 5, 0), Fwd * 2, 3, LayerMask.FromNames("Road"), out _, drawDebug: true);

        Assert.Equal(2, lines.Count);
        Assert.Equal(new DebugLineView(Vector3.Zero, new Vector3(0, 0, 4), Color4.Red), DebugLineView.Of(lines.Lines[0]));
        Assert.Equal(new DebugLineView(new Vector3(0, 5, 0), new Vector3(0, 5, 3), Color4.Green), DebugLineView.Of(lines.Lines[1]));
    }

    [Fact]
    public void A_collider_moved_at_run_time_is_found_at_its_new_place_at_once()
    {
        var box = _f.Box("Mover", new Vector3(0, 0, 500), Vector3.One, "Stone");
        var stone = LayerMask.FromNames("Stone");
        Assert.True(_f.Physics.RayCast(new Vector3(0, 0, 490), Fwd, 20, stone, out _));

        // No frame is stepped after the move. The old place must be empty and the new one filled:
        // the front face is at -300.5, which is 9.5 from -310.
        box.Anchor.Position = new Vector3(0, 0, -300);
        Assert.False(_f.Physics.RayCast(new Vector3(0, 0, 490), Fwd, 20, stone, out _));
        Assert.True(_f.Physics.RayCast(new Vector3(0, 0, -310), Fwd, 20, stone, out var h));
        Assert.Equal(9.5f, h.Distance, 3);

        // Through a parent, and after a size change.
        var parent = _f.Scene.CreateObject("Holder");
        box.Anchor.SetParent(parent.Anchor);
        // The box is never touched here, only its parent: -300 + 1000 puts it at z = 700. With
        // depth 3 the front face is at 698.5, so a ray from 690 travels 8.5.
        parent.Anchor.Position = new Vector3(0, 0, 1000);
        box.Size = new Vector3(1, 1, 3);
        Assert.True(_f.Physics.RayCast(new Vector3(0, 0, 690), Fwd, 20, stone, out h));
        Assert.Equal(8.5f, h.Distance, 3);
    }

    [Fact]
    public void Layer_changes_and_trigger_switches_take_effect_on_the_next_ray()
    {
        var stone = _f.Box("Stone", new Vector3(60, 0, 5), new Vector3(2, 2, 2), "Stone");
        var mask = LayerMask.FromNames("Stone");
        Assert.True(_f.Physics.RayCast(new Vector3(60, 0, 0), Fwd, 20, mask, out _));

        stone.Object.Layer = 0;
        Assert.False(_f.Physics.RayCast(new Vector3(60, 0, 0), Fwd, 20, mask, out _));
        // Everything still finds it, which shows the miss above came from the layer and not from a
        // lost collider.
        Assert.True(_f.Physics.RayCast(new Vector3(60, 0, 0), Fwd, 20, LayerMask.Everything, out _));
        stone.IsTrigger = true;
        Assert.False(_f.Physics.RayCast(new Vector3(60, 0, 0), Fwd, 20, LayerMask.Everything, out _));
    }

    [Fact]
    public void Clones_of_a_template_collider_are_separate_and_the_template_is_never_hit()
    {
        // Built directly rather than through the scene, so it serves as a source for clones
        // without being live.
        var template = new Platform.Scene.SceneObject("Segment");
        template.Layer = Platform.Scene.Layers.IndexOf("Stairs");
        template.Add(new BoxCollider { Size = new Vector3(4, 1, 4) });
        var host = _f.Scene.CreateObject("Builder").Add(new ContactRecorder());
        var a = host.Clone(template, new Vector3(0, 0, 100));
        var b = host.Clone(template, new Vector3(0, 0, 200));
        var mask = LayerMask.FromNames("Stairs");

        Assert.True(_f.Physics.RayCast(new Vector3(0, 5, 100), Down, 10, mask, out var h1));
        Assert.True(_f.Physics.RayCast(new Vector3(0, 5, 200), Down, 10, mask, out var h2));
        Assert.Same(a, h1.Object);
        Assert.Same(b, h2.Object);
        // The clones stand at z = 100 and 200, so only the template could answer a ray at the
        // origin on this layer.
        Assert.False(_f.Physics.RayCast(new Vector3(0, 5, 0), Down, 10, mask, out _));

        _f.Engine.Destroy(a);
        // The destroyed clone is checked only after a step. Its sibling must survive, so the two
        // cannot share a registration.
        _f.Host.Step();
        Assert.False(_f.Physics.RayCast(new Vector3(0, 5, 100), Down, 10, mask, out _));
        Assert.True(_f.Physics.RayCast(new Vector3(0, 5, 200), Down, 10, mask, out _));
    }

    [Fact]
    public void Bounds_of_a_turned_box_hold_its_corners()
    {
        // Turned 45 degrees, the half size of 1 reaches cos 45° + sin 45° = √2 along x and z,
        // while y, the turning axis, stays 1.
        var box = _f.Box("Diamond", new Vector3(0, 3, 70), new Vector3(2, 2, 2), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        var b = box.Bounds;
        Assert.Equal(new Vector3(0, 3, 70), b.Center);
        Assert.Equal(MathF.Sqrt(2), b.Extents.X, 4);
        Assert.Equal(1, b.Extents.Y, 4);
        Assert.Equal(MathF.Sqrt(2), b.Extents.Z, 4);
    }

    [Fact]
    public void Layer_masks_are_built_from_names_and_name_their_layers()
    {
        // The unknown name adds no bit and does not fall back to layer 0, which leaves just bits 1
        // and 9.
        var m = LayerMask.FromNames("Road", "Ice", "no such layer");
        Assert.True(m.Contains(Platform.Scene.Layers.IndexOf("Road")));
        Assert.True(m.Contains(Platform.Scene.Layers.IndexOf("Ice")));
        Assert.False(m.Contains(0));
        Assert.False(m.Contains(32));
        Assert.Equal((1u << 1) | (1u << 9), m.Bits);
        Assert.Equal("Ice", LayerMask.NameOf(9));
        Assert.Equal("", LayerMask.NameOf(10));
        Assert.Equal("", LayerMask.NameOf(40));
    }

    [Fact]
    public void Layer_names_are_registered_once_each()
    {
        Assert.Equal("Default", Platform.Scene.Layers.NameOf(0));
        Platform.Scene.Layers.Register(9, "Ice");  // the same name again is harmless
        Assert.Throws<InvalidOperationException>(() => Platform.Scene.Layers.Register(9, "Snow"));
        Assert.Throws<InvalidOperationException>(() => Platform.Scene.Layers.Register(20, "Ice"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Platform.Scene.Layers.Register(32, "Far"));
        // The refused calls must leave nothing behind: Snow has no index and slot 20 no name. The
        // table is static, so a leftover would reach other tests.
        Assert.Equal(-1, Platform.Scene.Layers.IndexOf("Snow"));
        Assert.Equal("", Platform.Scene.Layers.NameOf(20));
    }

    /// <summary>
    /// A record struct compares by value, so Assert.Equal can check both ends and the colour at
    /// once.
    /// </summary>
    private readonly record struct DebugLineView(Vector3 From, Vector3 To, Color4 Color)
    {
        public static DebugLineView Of(Platform.Graphics.DebugLine l) => new(l.From, l.To, l.Color);
    }
}
