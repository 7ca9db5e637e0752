/*
 * Checks that renderers which stay still are merged into shared meshes, and that a change in one
 * part disturbs only what it must. The tests build a small scene on a headless host and load it,
 * then drive a batcher by hand through a local frame function. That function raises the frame
 * number, offers parts to Take and closes with EndFrame, so Take's answers must be read together
 * with the batches left after EndFrame. A part that is not taken would have to be drawn on its
 * own. DrawnTriangles does the counting and also checks the index data it counts.
 */
using System.Numerics;
using MilkshakeRally.Desktop.Rendering;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.Tests.Rendering;

public class StaticBatcherTests
{
    /// <summary>
    /// Four boxes go through one batcher in sequence: first merged, then one moved, one recoloured
    /// and one hidden. Later assertions depend on the state the earlier steps left behind, so the
    /// steps cannot be reordered.
    /// </summary>
    [Fact]
    public void Still_parts_merge_per_surface_in_world_space_with_colours_baked_and_a_moved_hidden_or_recoloured_part_leaves_its_batch()
    {
        using var host = new HeadlessHost();
        var red = new Material(Color4.Red, "red");
        var blue = new Material(Color4.Blue, "blue");
        var glow = new Material(Color4.White, "glow");
        glow.EnableKeyword(Material.EmissionKeyword);
        var box = MeshBuilder.Box(1, 1, 1);
        var parts = new List<MeshRenderer>();
        host.RegisterScene(0, "Test", scene =>
        {
            // Two reds and one blue can share a batch despite their different colours, while the
            // glowing part at x = 15 must not join them and so stays outside the bounds checked
            // below.
            foreach (var (x, mat) in new[] { (0f, red), (5f, red), (10f, blue), (15f, glow) })
            {
                var o = scene.CreateObject("Part");
                o.Anchor.Position = new Vector3(x, 0, 2);
                // A quarter turn about Y maps a unit box onto itself, so the expected bounds stay
                // simple while the vertices still have to go through the rotation. The sines and
                // cosines are inexact, which is why the bounds are compared with a tolerance.
                o.Anchor.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                var r = o.Add<MeshRenderer>();
                r.Mesh = box;
                r.Material = mat;
                parts.Add(r);
            }
        });
        host.Load(0);
        var batcher = new StaticBatcher();
        long frame = 0;
        bool[] Frame()
        {
            frame++;
            // ToArray runs the lazy query here, so every Take happens before EndFrame. Hidden
            // parts are skipped, so index i matches parts[i] only while all four are visible.
            var taken = parts.Where(p => p.Visible).Select(p => batcher.Take(p, p.Mesh!, p.Material!, frame)).ToArray();
            batcher.EndFrame(frame);
            return taken;
        }

        // A part is refused for its first StillFrames frames and taken on the one after, so a
        // moving object does not cause constant rebuilding.
        for (int i = 0; i < StaticBatcher.StillFrames; i++) Assert.All(Frame(), Assert.False);
        Assert.All(Frame(), Assert.True);
        var batches = batcher.Batches.Where(b => b.Mesh is not null).ToList();
        Assert.Equal(2, batches.Count);
        // Red and blue differ only in colour: one batch with white material and the colours in the vertices.
        var plain = batches.Single(b => b.Material != glow);
        Assert.Equal(Color4.White, plain.Material.Color);
        Assert.Equal(3 * box.TriangleCount, DrawnTriangles(plain));
        // The mesh arrays may be longer than what is in use, so only the first VertexCount colours
        // are counted.
        var inUse = plain.Mesh!.Colors.Take(plain.VertexCount).ToArray();
        Assert.Equal(3 * box.VertexCount, plain.VertexCount);
        Assert.Equal(2 * box.VertexCount, inUse.Count(c => c == Color4.Red));
        Assert.Equal(box.VertexCount, inUse.Count(c => c == Color4.Blue));
        // World space: the boxes span x from -0.5 to 10.5 around z = 2.
        Assert.Equal(new Vector3(-0.5f, -0.5f, 1.5f), plain.Mesh.BoundsMin, new Vector3Tolerance(1e-4f));
        Assert.Equal(new Vector3(10.5f, 0.5f, 2.5f), plain.Mesh.BoundsMax, new Vector3Tolerance(1e-4f));
        // A glowing material keeps its own batch: its glow is set per draw.
        Assert.Equal(box.TriangleCount, DrawnTriangles(batches.Single(b => b.Material == glow)));

        // A rebuild with fewer parts reuses the batch's mesh and arrays: the spare triangles draw nothing.
        var merged = plain.Mesh;
        var positions = merged.Positions;
        parts[1].Anchor.Position += Vector3.UnitY;
        // The moved part is refused in the very frame it moved, and its wait starts again.
        Assert.False(Frame()[1]);
        // The three unmoved parts are still taken, so one part leaving does not reset the others.
        Assert.Equal(new[] { true, false, true, true }, Frame());
        Assert.Equal(2 * box.TriangleCount, DrawnTriangles(plain));
        Assert.Same(merged, plain.Mesh);
        Assert.Same(positions, plain.Mesh.Positions);
        // Spare vertices do not widen the bounds: now x from -0.5 to 10.5 still, the moved part gone from x = 5.
        Assert.Equal(new Vector3(-0.5f, -0.5f, 1.5f), plain.Mesh.BoundsMin, new Vector3Tolerance(1e-4f));

        // A colour baked into a batch that changes takes its part out; the glowing batch just draws the new colour.
        blue.Color = Color4.Green;
        glow.Color = Color4.Green;
        // Part 1 is still waiting after its move, now in its third refused frame, and part 2 has
        // just lost its place through the blue change. Only the first red box is left in the
        // shared batch.
        Assert.Equal(new[] { true, false, false, true }, Frame());
        Assert.Equal(box.TriangleCount, DrawnTriangles(plain));

        parts[3].Visible = false;
        // The hidden part is no longer offered to Take. With nothing left to hold, the glowing
        // batch stays in the list but gives up its mesh.
        Frame();
        Assert.Null(batcher.Batches.Single(b => b.Material == glow).Mesh);
    }

    [Fact]
    public void A_material_that_can_glow_has_batches_of_its_own_from_the_start_and_blinking_neither_rebuilds_nor_allocates()
    {
        using var host = new HeadlessHost();
        var red = new Material(Color4.Red, "red");
        // The emission colour is set while the keyword is not switched on here, so the batcher has
        // to separate this material by its ability to glow, not by whether it glows now.
        var lights = new Material(Color4.Blue, "lights") { EmissionColor = Color4.Blue };
        var box = MeshBuilder.Box(1, 1, 1);
        var parts = new MeshRenderer[3];
        host.RegisterScene(0, "Test", scene =>
        {
            for (int i = 0; i < parts.Length; i++)
            {
                var o = scene.CreateObject("Part");
                o.Anchor.Position = new Vector3(i * 3f, 0, 2);
                parts[i] = o.Add(new MeshRenderer { Mesh = box, Material = i == 0 ? red : lights });
            }
        });
        host.Load(0);
        var batcher = new StaticBatcher();
        long frame = 0;
        // Plain loops and a counter replace the LINQ of the test above, because any array or
        // iterator made here would count against the zero-allocation check.
        int Frame()
        {
            frame++;
            int taken = 0;
            for (int i = 0; i < parts.Length; i++)
                if (batcher.Take(parts[i], parts[i].Mesh!, parts[i].Material!, frame)) taken++;
            batcher.EndFrame(frame);
            return taken;
        }

        // The <= gives StillFrames + 1 frames: the waiting ones and the one in which the parts are
        // taken.
        for (int i = 0; i <= StaticBatcher.StillFrames; i++) Frame();
        var own = batcher.Batches.Single(b => b.Material == lights);
        Assert.False(own.Baked);
        Assert.Equal(2 * box.TriangleCount, DrawnTriangles(own));
        var merged = own.Mesh;
        // One more settled frame runs before measuring, so the work of building the batches stays
        // out of the count.
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int drawnAlone = 0;
        for (int i = 0; i < 40; i++)
        {
            // The keyword flips at i = 0, 10, 20 and 30, with nine unchanged frames after each
            // flip.
            if (i % 10 == 0)
            {
                if (lights.EmissionEnabled) lights.DisableKeyword(Material.EmissionKeyword);
                else lights.EnableKeyword(Material.EmissionKeyword);
            }
            // Adds the parts refused in this frame. A single refusal in the 40 frames would make
            // the sum non-zero.
            drawnAlone += parts.Length - Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, drawnAlone);
        Assert.Same(merged, own.Mesh);
    }

    [Fact]
    public void Matte_shared_batches_carry_the_sun_in_their_colours_worked_out_again_when_the_light_changes()
    {
        using var host = new HeadlessHost();
        var red = new Material(Color4.Red, "red");
        var flat = new Material(Color4.Red, "flat red") { Flat = true };
        var glossy = new Material(Color4.Red, "glossy red") { Glossy = true };
        var box = MeshBuilder.Box(1, 1, 1);
        var parts = new List<MeshRenderer>();
        host.RegisterScene(0, "Test", scene =>
        {
            foreach (var mat in new[] { red, flat, glossy })
            {
                var o = scene.CreateObject("Part");
                // parts.Count is read before the new part is added, so the boxes stand at x = 0, 3
                // and 6.
                o.Anchor.Position = new Vector3(parts.Count * 3f, 0, 2);
                parts.Add(o.Add(new MeshRenderer { Mesh = box, Material = mat }));
            }
        });
        host.Load(0);
        var batcher = new StaticBatcher();
        long frame = 0;
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                frame++;
                foreach (var p in parts) batcher.Take(p, p.Mesh!, p.Material!, frame);
                batcher.EndFrame(frame);
            }
        }
        StaticBatcher.Batch Of(Material standIn) => batcher.Batches.Single(b => b.Material == standIn);
        // Picks the first vertex whose normal points nearly straight up. The boxes are not
        // rotated, so it lies on the top face.
        Color4 Top(StaticBatcher.Batch b) => b.Mesh!.Colors[Array.FindIndex(b.Mesh.Normals, n => n.Y > 0.9f)];

        // The light travels straight down, so the top face gets it in full: 0.8 sun + 0.4 ambient
        // = 1.2. That is above 1, and at half scale it is stored as 0.6.
        var noon = new SunLight(-Vector3.UnitY, new Color4(0.8f, 0.8f, 0.8f), new Color4(0.4f, 0.4f, 0.4f));
        batcher.LightWith(noon);
        Frames(StaticBatcher.StillFrames + 1);
        var matte = Of(SurfaceMaterials.For(red)!);
        Assert.True(matte.Prelit);
        // The top faces the sun: red × (ambient + sun), stored at half its value.
        Assert.Equal(1.2f * SunLight.StoredScale, Top(matte).R, 4);
        Assert.Equal(0f, Top(matte).G, 4);
        // A flat surface keeps its colour; a glossy one is lit per pixel, so it keeps it unlit.
        Assert.Equal(SunLight.StoredScale, Top(Of(SurfaceMaterials.For(flat)!)).R, 4);
        var shiny = Of(SurfaceMaterials.For(glossy)!);
        Assert.False(shiny.Prelit);
        Assert.Equal(Color4.Red, Top(shiny));

        // A new light rebuilds the lit batches once; no light leaves them with their own colours.
        var mesh = matte.Mesh;
        // Only the sun drops, to 0.4, so the top becomes 0.4 + 0.4 = 0.8, stored as 0.4. One frame
        // is enough because the parts have not moved and need no new wait.
        batcher.LightWith(noon with { Light = new Color4(0.4f, 0.4f, 0.4f) });
        Frames(1);
        Assert.Same(mesh, matte.Mesh);
        Assert.Equal(0.8f * SunLight.StoredScale, Top(matte).R, 4);
        batcher.LightWith(null);
        Frames(1);
        Assert.False(matte.Prelit);
        Assert.Equal(Color4.Red, Top(matte));
    }

    /// <summary>The triangles a batch draws: those in use, each a real one on vertices in use.</summary>
    private static int DrawnTriangles(StaticBatcher.Batch batch)
    {
        // Indices past UsedIndices are spare room kept from a larger build, so they are left out
        // of both the checks and the count.
        var idx = batch.Mesh!.Indices.AsSpan(0, batch.UsedIndices);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Assert.True(idx[t] != idx[t + 1] || idx[t] != idx[t + 2], "a triangle in use collapses to a point");
            Assert.True(Math.Max(idx[t], Math.Max(idx[t + 1], idx[t + 2])) < batch.UsedVertices, "a triangle in use reaches past the vertices in use");
        }
        return idx.Length / 3;
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code. A constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
