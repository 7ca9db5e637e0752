using System.Numerics;

namespace MilkshakeRally.Platform.Graphics;

/// <summary>
/// Builds meshes by code. The static primitives are centred on the origin (their bounding box's centre is
/// zero), with y up and z forward; ramps and stairs rise toward +z. Flat faces get face normals, which gives
/// the game its flat-shaded low-poly look; spheres and cylinder sides are smooth unless asked otherwise.
/// An instance collects triangles (and whole meshes, for merging a track segment into one draw) and
/// <see cref="Build"/>s them into a <see cref="Mesh"/>.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color4> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;

    public int TriangleCount => _indices.Count / 3;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color4 color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle between existing vertices (counter-clockwise seen from its front).</summary>
    public void AddTriangleIndices(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a flat triangle; its normal follows the counter-clockwise winding a → b → c.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color4 color)
    {
        var n = FaceNormal(a, b, c);
        int i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddTriangleIndices(i, i + 1, i + 2);
    }

    /// <summary>Adds a flat quad a → b → c → d (counter-clockwise seen from its front).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color4 color)
    {
        var n = FaceNormal(a, b, c);
        if (n == Vector3.Zero) n = FaceNormal(a, c, d);
        int i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddVertex(d, n, color);
        AddTriangleIndices(i, i + 1, i + 2);
        AddTriangleIndices(i, i + 2, i + 3);
    }

    /// <summary>Adds an axis-aligned box; without <paramref name="zFaces"/> it is open at both ends along z.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color4 color, bool zFaces = true)
    {
        var h = size * 0.5f;
        var c = center;
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        if (zFaces)
        {
            AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);     // +z
            AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color); // -z
        }
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);     // +x
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color); // -x
        AddQuad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color);     // +y
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color); // -y
    }

    /// <summary>Adds <paramref name="mesh"/> moved by <paramref name="transform"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color4 tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int start = _positions.Count;
        // Normals go through the inverse transpose so scaled parts keep perpendicular normals.
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        for (int i = 0; i < positions.Length; i++)
        {
            _positions.Add(Vector3.Transform(positions[i], transform));
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            float len = n.Length();
            _normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
            _colors.Add(colors[i] * tint);
        }
        // A mirroring transform turns the winding inside out: swap two corners to keep fronts outside.
        bool mirrored = transform.GetDeterminant() < 0;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            if (mirrored) AddTriangleIndices(start + idx[i], start + idx[i + 2], start + idx[i + 1]);
            else AddTriangleIndices(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
        }
    }

    /// <summary>Makes a mesh of everything added so far. The builder can go on being used.</summary>
    public Mesh Build(string name = "mesh") =>
        new(_positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray(), name);

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.Zero;
    }

    // ---- primitives ----

    /// <summary>A box of <paramref name="size"/>.</summary>
    public static Mesh Box(Vector3 size, Color4? color = null)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, color ?? Color4.White);
        return b.Build("box");
    }

    /// <summary>A box <paramref name="width"/> (x) by <paramref name="height"/> (y) by <paramref name="depth"/> (z).</summary>
    public static Mesh Box(float width, float height, float depth, Color4? color = null) =>
        Box(new Vector3(width, height, depth), color);

    /// <summary>
    /// A wedge: its floor is <paramref name="width"/> by <paramref name="depth"/>, its slope rises from nothing
    /// at −z to <paramref name="height"/> at +z, where a vertical back face closes it.
    /// </summary>
    public static Mesh Wedge(float width, float height, float depth, Color4? color = null)
    {
        var c = color ?? Color4.White;
        float x = width * 0.5f, y = height * 0.5f, z = depth * 0.5f;
        var b = new MeshBuilder();
        var fl = new Vector3(-x, -y, -z); var fr = new Vector3(x, -y, -z);   // front edge, on the floor
        var bl = new Vector3(-x, -y, z); var br = new Vector3(x, -y, z);     // back edge, on the floor
        var tl = new Vector3(-x, y, z); var tr = new Vector3(x, y, z);       // back edge, on top
        b.AddQuad(fl, tl, tr, fr, c);                                        // slope
        b.AddQuad(br, tr, tl, bl, c);                                        // back
        b.AddQuad(fl, fr, br, bl, c);                                        // floor
        b.AddTriangle(fr, tr, br, c);                                        // +x side
        b.AddTriangle(fl, bl, tl, c);                                        // -x side
        return b.Build("wedge");
    }

    /// <summary>A ramp: the same shape as <see cref="Wedge"/>, rising toward +z.</summary>
    public static Mesh Ramp(float width, float height, float depth, Color4? color = null)
    {
        var m = Wedge(width, height, depth, color);
        m.Name = "ramp";
        return m;
    }

    /// <summary>
    /// A solid flight of <paramref name="steps"/> steps, <paramref name="width"/> wide, rising to
    /// <paramref name="height"/> over <paramref name="depth"/> toward +z. Every second step can be tinted
    /// with <paramref name="alternate"/> so the steps read from a distance.
    /// </summary>
    public static Mesh Stairs(int steps, float width, float height, float depth, Color4? color = null, Color4? alternate = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        var c = color ?? Color4.White;
        var c2 = alternate ?? c;
        var b = new MeshBuilder();
        float stepDepth = depth / steps, stepHeight = height / steps;
        for (int i = 0; i < steps; i++)
        {
            float top = (i + 1) * stepHeight;
            var size = new Vector3(width, top, stepDepth);
            var center = new Vector3(0, -height * 0.5f + top * 0.5f, -depth * 0.5f + (i + 0.5f) * stepDepth);
            b.AddBox(center, size, (i & 1) == 0 ? c : c2);
        }
        return b.Build("stairs");
    }

    /// <summary>A cylinder along y with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Color4? color = null, bool smooth = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var c = color ?? Color4.White;
        var b = new MeshBuilder();
        float y = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var p0b = d0 * radius + new Vector3(0, -y, 0); var p1b = d1 * radius + new Vector3(0, -y, 0);
            var p0t = d0 * radius + new Vector3(0, y, 0); var p1t = d1 * radius + new Vector3(0, y, 0);
            if (smooth)
            {
                int s = b.AddVertex(p0b, d0, c);
                b.AddVertex(p1b, d1, c);
                b.AddVertex(p1t, d1, c);
                b.AddVertex(p0t, d0, c);
                b.AddTriangleIndices(s, s + 1, s + 2);
                b.AddTriangleIndices(s, s + 2, s + 3);
            }
            else b.AddQuad(p0b, p1b, p1t, p0t, c);
            b.AddTriangle(new Vector3(0, y, 0), p0t, p1t, c);
            b.AddTriangle(new Vector3(0, -y, 0), p1b, p0b, c);
        }
        return b.Build("cylinder");
    }

    /// <summary>A cone along y: its base disc at −y, its tip at +y. Flat-shaded sides.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, Color4? color = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var c = color ?? Color4.White;
        var b = new MeshBuilder();
        float y = height * 0.5f;
        var tip = new Vector3(0, y, 0);
        var baseCenter = new Vector3(0, -y, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Sin(a0) * radius, -y, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, -y, MathF.Cos(a1) * radius);
            b.AddTriangle(p0, p1, tip, c);
            b.AddTriangle(baseCenter, p1, p0, c);
        }
        return b.Build("cone");
    }

    /// <summary>A sphere of latitude <paramref name="rings"/> and longitude <paramref name="segments"/>.</summary>
    public static Mesh Sphere(float radius, int rings = 8, int segments = 12, Color4? color = null, bool smooth = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var c = color ?? Color4.White;
        var b = new MeshBuilder();
        Vector3 Dir(int ring, int seg)
        {
            float theta = MathF.PI * ring / rings;           // 0 at the top
            float phi = MathF.Tau * seg / segments;
            float s = MathF.Sin(theta);
            return new Vector3(s * MathF.Sin(phi), MathF.Cos(theta), s * MathF.Cos(phi));
        }
        if (smooth)
        {
            for (int r = 0; r <= rings; r++)
                for (int s = 0; s <= segments; s++)
                {
                    var d = Dir(r, s);
                    b.AddVertex(d * radius, d, c);
                }
            int row = segments + 1;
            for (int r = 0; r < rings; r++)
                for (int s = 0; s < segments; s++)
                {
                    int i0 = r * row + s, i1 = i0 + 1, i2 = i0 + row, i3 = i2 + 1;
                    if (r > 0) b.AddTriangleIndices(i0, i2, i1);
                    if (r < rings - 1) b.AddTriangleIndices(i1, i2, i3);
                }
        }
        else
        {
            for (int r = 0; r < rings; r++)
                for (int s = 0; s < segments; s++)
                {
                    var a = Dir(r, s) * radius; var bb = Dir(r, s + 1) * radius;
                    var d = Dir(r + 1, s) * radius; var e = Dir(r + 1, s + 1) * radius;
                    if (r > 0) b.AddTriangle(a, d, bb, c);
                    if (r < rings - 1) b.AddTriangle(bb, d, e, c);
                }
        }
        return b.Build("sphere");
    }

    /// <summary>A flat disc in the xz plane facing +y; <paramref name="rimColor"/> lets it fade toward the edge.</summary>
    public static Mesh Disc(float radius, int segments = 24, Color4? color = null, Color4? rimColor = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var c = color ?? Color4.White;
        var rim = rimColor ?? c;
        var b = new MeshBuilder();
        int center = b.AddVertex(Vector3.Zero, Vector3.UnitY, c);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            b.AddVertex(new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius), Vector3.UnitY, rim);
        }
        for (int i = 0; i < segments; i++)
            b.AddTriangleIndices(center, center + 1 + i, center + 1 + (i + 1) % segments);
        return b.Build("disc");
    }

    /// <summary>A flat rectangle in the xz plane facing +y, <paramref name="width"/> by <paramref name="depth"/>.</summary>
    public static Mesh Plane(float width, float depth, Color4? color = null)
    {
        var c = color ?? Color4.White;
        float x = width * 0.5f, z = depth * 0.5f;
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(x, 0, -z), new Vector3(-x, 0, -z), c);
        return b.Build("plane");
    }

    /// <summary>One mesh of every part, each placed and tinted (a track segment drawn in one call).</summary>
    public static Mesh Merge(IReadOnlyList<MeshPart> parts, string name = "merged")
    {
        var b = new MeshBuilder();
        for (int i = 0; i < parts.Count; i++) b.AddMesh(parts[i].Mesh, parts[i].Transform, parts[i].Color);
        return b.Build(name);
    }
}
