using System.Numerics;
using MilkshakeRally.Desktop.Rendering;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.Tests.Rendering;

public class StaticBatcherTests
{
    [Fact]
    public void Still_parts_merge_per_material_in_world_space_and_a_moved_or_hidden_part_leaves_its_batch()
    {
        using var host = new HeadlessHost();
        var red = new Material(Color4.Red, "red");
        var blue = new Material(Color4.Blue, "blue");
        var box = MeshBuilder.Box(1, 1, 1);
        var parts = new List<MeshRenderer>();
        host.RegisterScene(0, "Test", scene =>
        {
            foreach (var (x, mat) in new[] { (0f, red), (5f, red), (10f, blue) })
            {
                var o = scene.CreateObject("Part");
                o.Anchor.Position = new Vector3(x, 0, 2);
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
            var taken = parts.Where(p => p.Visible).Select(p => batcher.Take(p, p.Mesh!, p.Material!, frame)).ToArray();
            batcher.EndFrame(frame);
            return taken;
        }

        for (int i = 0; i < StaticBatcher.StillFrames; i++) Assert.All(Frame(), Assert.False);
        Assert.All(Frame(), Assert.True);
        var batches = batcher.Batches.Where(b => b.Mesh is not null).ToList();
        Assert.Equal(2, batches.Count);
        var redMesh = batches.Single(b => b.Material == red).Mesh!;
        Assert.Equal(2 * box.VertexCount, redMesh.VertexCount);
        // World space: the two red boxes span x from -0.5 to 5.5 around z = 2.
        Assert.Equal(new Vector3(-0.5f, -0.5f, 1.5f), redMesh.BoundsMin, new Vector3Tolerance(1e-4f));
        Assert.Equal(new Vector3(5.5f, 0.5f, 2.5f), redMesh.BoundsMax, new Vector3Tolerance(1e-4f));

        parts[1].Anchor.Position += Vector3.UnitY;
        Assert.Equal(new[] { true, false, true }, Frame());
        Assert.Equal(box.VertexCount, batcher.Batches.Single(b => b.Material == red).Mesh!.VertexCount);

        parts[2].Visible = false;
        Frame();
        Assert.Null(batcher.Batches.Single(b => b.Material == blue).Mesh);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
