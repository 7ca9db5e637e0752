using System.Numerics;
using MilkshakeRally.Platform.Graphics;

namespace MilkshakeRally.Game.Content.Art;

/// <summary>Collects primitive parts (placed, rotated, coloured) and merges them into one mesh: one draw per model.</summary>
public sealed class ModelKit
{
    private static readonly Mesh UnitBox = MeshBuilder.Box(1, 1, 1);
    private static readonly Mesh UnitCylinder = MeshBuilder.Cylinder(0.5f, 1f, 14);
    private static readonly Mesh UnitSphere = MeshBuilder.Sphere(0.5f, 8, 12);
    private static readonly Mesh UnitCone = MeshBuilder.Cone(0.5f, 1f, 14);
    private static readonly Mesh UnitWedge = MeshBuilder.Wedge(1, 1, 1);

    private readonly List<MeshPart> _parts = new();

    public int Count => _parts.Count;

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/>, turned by Euler degrees.</summary>
    public ModelKit Box(Vector3 center, Vector3 size, Color4 color, Vector3 eulerDegrees = default) =>
        Add(UnitBox, center, size, color, eulerDegrees);

    /// <summary>A cylinder standing along y (turn it to make wheels); size = (diameter, height, diameter).</summary>
    public ModelKit Cylinder(Vector3 center, Vector3 size, Color4 color, Vector3 eulerDegrees = default) =>
        Add(UnitCylinder, center, size, color, eulerDegrees);

    /// <summary>A wheel turned to roll along z: its axle along x.</summary>
    public ModelKit Wheel(Vector3 center, float diameter, float width, Color4 color) =>
        Add(UnitCylinder, center, new Vector3(diameter, width, diameter), color, new Vector3(0, 0, 90));

    public ModelKit Sphere(Vector3 center, Vector3 size, Color4 color) => Add(UnitSphere, center, size, color, default);

    public ModelKit Cone(Vector3 center, Vector3 size, Color4 color, Vector3 eulerDegrees = default) =>
        Add(UnitCone, center, size, color, eulerDegrees);

    public ModelKit Wedge(Vector3 center, Vector3 size, Color4 color, Vector3 eulerDegrees = default) =>
        Add(UnitWedge, center, size, color, eulerDegrees);

    public ModelKit Mesh(Mesh mesh, Matrix4x4 transform, Color4 color)
    {
        _parts.Add(new MeshPart(mesh, transform, color));
        return this;
    }

    public Mesh Build(string name) => MeshBuilder.Merge(_parts, name);

    private ModelKit Add(Mesh unit, Vector3 center, Vector3 size, Color4 color, Vector3 eulerDegrees)
    {
        const float rad = MathF.PI / 180f;
        var m = Matrix4x4.CreateScale(size)
                * Matrix4x4.CreateFromYawPitchRoll(eulerDegrees.Y * rad, eulerDegrees.X * rad, eulerDegrees.Z * rad)
                * Matrix4x4.CreateTranslation(center);
        _parts.Add(new MeshPart(unit, m, color));
        return this;
    }
}
