/*
 * Checks the geometry that the mesh builder makes: index validity, unit normals, bounds, winding
 * and vertex colours. The primitives go through one data-driven test, while rising direction,
 * merging and scaling have tests of their own that rebuild each triangle from three consecutive
 * indices. The sign of a dot product with the triangle's cross product tells which way it faces.
 * The last test covers what the mesh itself refuses and how it registers edits.
 */
using System.Numerics;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Platform.Tests.Graphics;

public class MeshBuilderTests
{
    private static readonly Color4 Orange = new(1f, 0.5f, 0f);

    /// <summary>Each primitive, the size of its bounds, and whether it is convex (every face looks away from its inside).</summary>
    public static TheoryData<string, Mesh, Vector3, bool> Primitives => new()
    {
        { "box", MeshBuilder.Box(2, 3, 4), new Vector3(2, 3, 4), true },
        { "wedge", MeshBuilder.Wedge(2, 1, 5), new Vector3(2, 1, 5), true },
        { "ramp", MeshBuilder.Ramp(4, 1.5f, 5), new Vector3(4, 1.5f, 5), true },
        { "stairs", MeshBuilder.Stairs(5, 4, 1.5f, 4, Orange, Color4.White), new Vector3(4, 1.5f, 4), false },
        { "cylinder", MeshBuilder.Cylinder(0.5f, 3, 12), new Vector3(1, 3, 1), true },
        { "faceted cylinder", MeshBuilder.Cylinder(1, 1, 6, smooth: false), new Vector3(2 * MathF.Sin(MathF.PI * 2 / 3), 1, 2), true },
        { "sphere", MeshBuilder.Sphere(1, 8, 12), new Vector3(2, 2, 2), true },
        { "faceted sphere", MeshBuilder.Sphere(1, 5, 8, smooth: false), new Vector3(0, 2, 0), true },
        { "cone", MeshBuilder.Cone(1, 2, 16), new Vector3(2, 2, 2), true },
        { "disc", MeshBuilder.Disc(1, 24), new Vector3(2, 0, 2), false },
        { "plane", MeshBuilder.Plane(3, 5), new Vector3(3, 0, 5), false },
    };

    /// <summary>
    /// Runs once per row of Primitives; the name is there to tell the rows apart in failure
    /// messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_are_well_formed(string name, Mesh mesh, Vector3 size, bool convex)
    {
        Assert.True(mesh.TriangleCount > 0, name);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // Centred on the origin, with the size asked for (a faceted sphere's width depends on its facets).
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.BoundsCenter) < 1e-4f, $"{name} centre {mesh.BoundsCenter}");
        // Zero in X or Z means the width is not checked, as for the faceted sphere. Y is compared
        // in each row, so the disc and the plane with Y 0 must be flat.
        if (size.X > 0) Assert.Equal(size.X, mesh.BoundsSize.X, 3);
        Assert.Equal(size.Y, mesh.BoundsSize.Y, 3);
        if (size.Z > 0) Assert.Equal(size.Z, mesh.BoundsSize.Z, 3);

        // A point inside a convex solid: the mean of its corners.
        var inside = Vector3.Zero;
        // Corners stored more than once weigh more, but a mean with positive weights still lies
        // inside a convex solid.
        foreach (var p in mesh.Positions) inside += p / mesh.VertexCount;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // The cross product is twice the triangle's area long; a triangle with next to no area
            // has no usable direction and is passed over.
            if (face.LengthSquared() < 1e-12f) continue;
            // The winding agrees with the stored normals, so front faces are the ones the normals light.
            var n = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{name}: triangle {t / 3} winds against its normals");
            // On a convex solid the way from an inner point to a face's centre runs along the
            // outward side, so the product is positive. Stairs have inner corners where this need
            // not hold, and flat shapes have no inside.
            if (convex) Assert.True(Vector3.Dot(face, (a + b + c) / 3f - inside) > 0, $"{name}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Ramps_and_stairs_rise_toward_positive_z()
    {
        var ramp = MeshBuilder.Ramp(2, 1, 4);
        // The ramp is 1 high and centred, so its top edge lies at 0.5 and its low edge at -0.5: a
        // difference of 1, tested with 0.1 to spare.
        Assert.True(HighestAt(ramp, z => z > 0) > HighestAt(ramp, z => z < -1.9f) + 0.9f);
        var stairs = MeshBuilder.Stairs(4, 2, 2, 4);
        // Four steps over depth 4 and height 2 are each 1 deep and 0.5 high, from y = -1. The
        // limit of -1.01 leaves out the vertices at z = -1, where the second step's riser already
        // reaches y = 0.
        Assert.Equal(-0.5f, HighestAt(stairs, z => z < -1.01f), 3);   // first step: a quarter of the height
        Assert.Equal(1f, HighestAt(stairs, z => z > 1.01f), 3);        // last step: the top
    }

    [Fact]
    public void Merge_places_tints_and_keeps_fronts_outside_under_a_mirror()
    {
        var box = MeshBuilder.Box(1, 1, 1, new Color4(1, 1, 1, 0.5f));
        // Scales first, then moves. A mirror turns the winding round, so Merge has to reverse the
        // index order of this part to keep its faces outward.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(10, 0, 0);
        var merged = MeshBuilder.Merge(new[]
        {
            new MeshPart(box, Matrix4x4.CreateTranslation(-10, 0, 0), Orange),
            new MeshPart(box, mirrored, Color4.White),
        });

        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        Assert.Equal(box.TriangleCount * 2, merged.TriangleCount);
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), merged.BoundsMin);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), merged.BoundsMax);
        // The tint multiplies the vertex colour: (1, 1, 1, 0.5) times Orange gives (1, 0.5, 0,
        // 0.5), so the box's own alpha survives. The second part's vertices follow the first's,
        // starting at box.VertexCount.
        Assert.Equal(new Color4(1f, 0.5f, 0f, 0.5f), merged.Colors[0]);
        Assert.Equal(new Color4(1f, 1f, 1f, 0.5f), merged.Colors[box.VertexCount]);

        for (int t = 0; t < merged.Indices.Length; t += 3)
        {
            var (a, b, c) = (merged.Positions[merged.Indices[t]], merged.Positions[merged.Indices[t + 1]], merged.Positions[merged.Indices[t + 2]]);
            // The boxes lie 20 apart, so the sign of one corner's x tells which box the triangle
            // belongs to.
            var center = a.X < 0 ? new Vector3(-10, 0, 0) : new Vector3(10, 0, 0);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - center) > 0, $"triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), merged.Normals[merged.Indices[t]]) > 0, $"triangle {t / 3} winds against its normal");
        }
    }

    /// <summary>
    /// An uneven scale must not be applied to normals as it is to points. A normal along (0, 1, 1)
    /// scaled by (1, 4, 0.5) would become (0, 4, 0.5), while the stretched face's true normal runs
    /// along (0, 0.25, 2), the inverse scale. Normals then need bringing back to length 1.
    /// </summary>
    [Fact]
    public void Scaled_parts_keep_unit_normals_perpendicular_to_their_faces()
    {
        var merged = MeshBuilder.Merge(new[] { new MeshPart(MeshBuilder.Wedge(1, 1, 1), Matrix4x4.CreateScale(1, 4, 0.5f), Color4.White) });
        for (int t = 0; t < merged.Indices.Length; t += 3)
        {
            var (a, b, c) = (merged.Positions[merged.Indices[t]], merged.Positions[merged.Indices[t + 1]], merged.Positions[merged.Indices[t + 2]]);
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var n = merged.Normals[merged.Indices[t]];
            Assert.Equal(1f, n.Length(), 4);
            // Two unit vectors have a dot product of 1 only when they point the same way.
            Assert.Equal(1f, Vector3.Dot(face, n), 3);
        }
    }

    [Fact]
    public void A_mesh_refuses_inconsistent_data_and_versions_its_changes()
    {
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        // Refused in turn: fewer normals than positions, an index count that is no multiple of
        // three, and index 3 where the last vertex is 2.
        Assert.Throws<ArgumentException>(() => new Mesh(p, n[..2], null, new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => new Mesh(p, n, null, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh(p, n, null, new[] { 0, 1, 3 }));

        var mesh = new Mesh(p, n, null, new[] { 0, 1, 2 });
        // Without colours given, each vertex is white.
        Assert.All(mesh.Colors, c => Assert.Equal(Color4.White, c));
        int v = mesh.Version;
        // The corner is written straight into the array, then MarkChanged announces it: the
        // version goes up by one and BoundsMax.X reads 5 where the old corners gave 1.
        mesh.Positions[1] = new Vector3(5, 0, 0);
        mesh.MarkChanged();
        Assert.Equal(v + 1, mesh.Version);
        Assert.Equal(5f, mesh.BoundsMax.X);
    }

    /// <summary>
    /// Looks at vertices only, not at points along a face, and returns negative infinity when the
    /// filter lets none through.
    /// </summary>
    private static float HighestAt(Mesh mesh, Func<float, bool> zFilter)
    {
        float best = float.NegativeInfinity;
        foreach (var p in mesh.Positions)
            if (zFilter(p.Z)) best = MathF.Max(best, p.Y);
        return best;
    }
}
