using System.Numerics;

namespace MilkshakeRally.Platform.Graphics;

/// <summary>One piece of a merged mesh: a mesh placed by <paramref name="Transform"/> and tinted by <paramref name="Color"/>.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color4 Color);
