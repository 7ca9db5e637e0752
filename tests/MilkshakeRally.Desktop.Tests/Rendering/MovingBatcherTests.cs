/*
 * Drives MovingBatcher as a renderer would: parts are offered with Add, EndFrame closes the frame,
 * and the resulting batches are then read. The tests look into the merged vertex and index arrays,
 * because what matters is both that the geometry is right and that the same arrays serve frame
 * after frame. A batch outlives the frame, so a reference to it stays good while its Mesh changes.
 */
using System.Numerics;
using MilkshakeRally.Desktop.Rendering;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Desktop.Tests.Rendering;

public class MovingBatcherTests
{
    [Fact]
    public void Moving_parts_of_one_surface_share_a_mesh_rewritten_in_place_and_glowing_or_large_parts_are_left_out()
    {
        var box = MeshBuilder.Box(1, 1, 1);
        var red = new Material(Color4.Red, "red");
        var blue = new Material(Color4.Blue, "blue");
        var glossy = new Material(Color4.Red, "glossy") { Glossy = true };
        var glow = new Material(Color4.White, "glow");
        glow.EnableKeyword(Material.EmissionKeyword);
        var batcher = new MovingBatcher();

        Assert.True(batcher.Add(box, red, Matrix4x4.CreateTranslation(0, 0, 0)));
        // Mirrored: the winding of its triangles is turned so their fronts still face out.
        Assert.True(batcher.Add(box, blue, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(10, 0, 0)));
        Assert.True(batcher.Add(box, glossy, Matrix4x4.Identity));
        Assert.False(batcher.Add(box, glow, Matrix4x4.Identity));
        var big = MeshBuilder.Box(1, 1, 1);
        // One triangle only, so it is the vertex count, one over the limit, that gets the part
        // refused.
        big.SetData(new Vector3[MovingBatcher.MaxPartVertices + 1], new Vector3[MovingBatcher.MaxPartVertices + 1], null, [0, 1, 2]);
        Assert.False(batcher.Add(big, red, Matrix4x4.Identity));
        batcher.EndFrame();

        // Red and blue differ only in colour and land in one batch; the glossy part gets its own.
        var plain = batcher.Batches.Single(b => !b.Material.Glossy);
        var mesh = plain.Mesh!;
        Assert.Equal((2 * box.VertexCount, 2 * box.Indices.Length), (plain.UsedVertices, plain.UsedIndices));
        // The colour has moved into the vertices, so the shared material must be white to leave it
        // unchanged.
        Assert.Equal(Color4.White, plain.Material.Color);
        Assert.Equal(box.VertexCount, mesh.Colors.Count(c => c == Color4.Red));
        Assert.Equal(box.VertexCount, mesh.Colors.Count(c => c == Color4.Blue));
        // The box reaches 0.5 from its centre, so the blue one at 10 ends at 10.5. Take leaves out
        // the unused tail of the array.
        Assert.Equal(10.5f, mesh.Positions.Take(2 * box.VertexCount).Max(p => p.X), 4);
        var mirrored = mesh.Indices.AsSpan(box.Indices.Length, box.Indices.Length).ToArray();
        // The second box's indices are shifted past the first one's vertices, and each triangle
        // (a, b, c) is stored as (a, c, b).
        Assert.Equal(box.Indices[0] + box.VertexCount, mirrored[0]);
        Assert.Equal(box.Indices[2] + box.VertexCount, mirrored[1]);
        Assert.Equal(box.Indices[1] + box.VertexCount, mirrored[2]);
        Assert.NotNull(batcher.Batches.Single(b => b.Material.Glossy).Mesh);

        // Next frames one part moved and the other is gone: the same arrays, the rest collapsed, and the frames
        // take turns over a few meshes (each with its own GPU buffers) rather than making new ones.
        var positions = mesh.Positions;
        // Meshes are counted by identity, since the ones taking turns share their contents.
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance) { mesh };
        for (int i = 0; i < 6; i++)
        {
            Assert.True(batcher.Add(box, red, Matrix4x4.CreateTranslation(0, 5, 0)));
            batcher.EndFrame();
            seen.Add(plain.Mesh!);
        }
        Assert.InRange(seen.Count, 2, 3);
        mesh = plain.Mesh!;
        // Even if this is another Mesh object than the first, it must hold the very same array.
        Assert.Same(positions, mesh.Positions);
        Assert.Equal(5.5f, mesh.Positions.Take(box.VertexCount).Max(p => p.Y), 4);
        Assert.Equal((box.VertexCount, box.Indices.Length), (plain.UsedVertices, plain.UsedIndices));
        // Indices left from the busier frame are all 0, so their triangles have no area and draw
        // nothing.
        Assert.All(mesh.Indices.Skip(box.Indices.Length), i => Assert.Equal(0, i));
        Assert.Null(batcher.Batches.Single(b => b.Material.Glossy).Mesh);
    }

    [Fact]
    public void A_batch_keeps_its_busiest_frames_size_through_a_level_and_gives_it_back_when_trimmed()
    {
        var box = MeshBuilder.Box(1, 1, 1);
        var red = new Material(Color4.Red, "red");
        var batcher = new MovingBatcher();
        // The smallest number of boxes whose vertices come to more than 2048; at 24 vertices a box
        // it would be 85 + 1 = 86.
        int crowd = 2048 / box.VertexCount + 1;
        void Frame(int parts)
        {
            for (int i = 0; i < parts; i++) Assert.True(batcher.Add(box, red, Matrix4x4.CreateTranslation(i, 0, 0)));
            batcher.EndFrame();
        }

        Frame(crowd);
        var batch = batcher.Batches.Single();
        var positions = batch.Mesh!.Positions;
        // A long quiet spell and then the crowd again: nothing new allocated in between.
        for (int f = 0; f < 400; f++) Frame(1);
        Frame(crowd);
        Assert.Same(positions, batch.Mesh!.Positions);

        Frame(1);
        batcher.Trim();
        Frame(1);
        // The length is read after one more frame, by which time the batch has been rebuilt for a
        // single box.
        Assert.True(batch.Mesh!.Positions.Length < positions.Length);
    }
}
