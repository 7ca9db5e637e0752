using System.Numerics;

namespace MilkshakeRally.Platform.Graphics;

/// <summary>
/// Triangles made by code: positions, normals and a colour per vertex, and three indices per triangle.
/// Front faces wind counter-clockwise around their outward normal. Renderers upload a mesh once and upload it
/// again when <see cref="Version"/> changes; meshes are shared by reference between the objects that show them.
/// </summary>
[Shared]
public sealed class Mesh
{
    private Vector3[] _positions;
    private Vector3[] _normals;
    private Color4[] _colors;
    private int[] _indices;

    public Mesh(Vector3[] positions, Vector3[] normals, Color4[]? colors, int[] indices, string name = "mesh")
    {
        Name = name;
        _positions = positions;
        _normals = normals;
        _colors = colors ?? FilledWhite(positions.Length);
        _indices = indices;
        Validate();
        RecomputeBounds();
    }

    public string Name { get; set; }

    public Vector3[] Positions => _positions;

    /// <summary>Unit normals, one per vertex.</summary>
    public Vector3[] Normals => _normals;

    /// <summary>Vertex colours; renderers multiply them by the material colour.</summary>
    public Color4[] Colors => _colors;

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices => _indices;

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Corner of the local bounding box with the smallest coordinates.</summary>
    public Vector3 BoundsMin { get; private set; }

    /// <summary>Corner of the local bounding box with the largest coordinates.</summary>
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Centre of the local bounding box.</summary>
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Full size of the local bounding box.</summary>
    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    /// <summary>Radius of the sphere around <see cref="BoundsCenter"/> that holds every vertex's box.</summary>
    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    /// <summary>Bumped whenever the data changes, so a renderer knows to upload it again.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the whole data set (a mesh rebuilt in place, e.g. an animated sea).</summary>
    public void SetData(Vector3[] positions, Vector3[] normals, Color4[]? colors, int[] indices)
    {
        _positions = positions;
        _normals = normals;
        _colors = colors ?? FilledWhite(positions.Length);
        _indices = indices;
        Validate();
        MarkChanged();
    }

    /// <summary>Call after writing into the arrays: bounds are recomputed and renderers upload again.</summary>
    public void MarkChanged()
    {
        RecomputeBounds();
        Version++;
    }

    private void Validate()
    {
        int n = _positions.Length;
        if (_normals.Length != n) throw new ArgumentException($"Mesh '{Name}': {n} positions but {_normals.Length} normals.");
        if (_colors.Length != n) throw new ArgumentException($"Mesh '{Name}': {n} positions but {_colors.Length} colours.");
        if (_indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {_indices.Length} indices is not a whole number of triangles.");
        foreach (int i in _indices)
            if ((uint)i >= (uint)n) throw new ArgumentException($"Mesh '{Name}': index {i} is outside its {n} vertices.");
    }

    private void RecomputeBounds()
    {
        if (_positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    private static Color4[] FilledWhite(int n)
    {
        var c = new Color4[n];
        Array.Fill(c, Color4.White);
        return c;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
