/*
 * Grid builds the flat mesh once, and OnFrame then recomputes heights and normals from each
 * vertex's x and z and the game time, leaving x, z and the triangles alone.
 */
using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Desktop.Demo;

/// <summary>Rolls gentle waves over a flat grid mesh, rewriting its heights and normals in place every frame.</summary>
internal sealed class DemoWaves : Component
{
    public const int Cells = 16;

    public Mesh? Surface;
    public float Height = 0.12f;

    /// <summary>A flat grid of <see cref="Cells"/> × <see cref="Cells"/> squares, <paramref name="width"/> by <paramref name="depth"/>.</summary>
    public static Mesh Grid(float width, float depth, Color4 color)
    {
        var b = new MeshBuilder();
        for (int z = 0; z <= Cells; z++)
            for (int x = 0; x <= Cells; x++)
                b.AddVertex(new Vector3((x / (float)Cells - 0.5f) * width, 0, (z / (float)Cells - 0.5f) * depth), Vector3.UnitY, color);
        // A side has one more vertex than cells, 17 for 16, so the vertex below i in the next row
        // is i + 17.
        int row = Cells + 1;
        for (int z = 0; z < Cells; z++)
            for (int x = 0; x < Cells; x++)
            {
                int i = z * row + x;
                // Both triangles wind counter-clockwise seen from above, matching the upward
                // normals.
                b.AddTriangleIndices(i, i + row, i + 1);
                b.AddTriangleIndices(i + 1, i + row, i + row + 1);
            }
        return b.Build("waves");
    }

    protected override void OnFrame()
    {
        if (Surface is null) return;
        var p = Surface.Positions;
        var n = Surface.Normals;
        float t = Time.GameTime;
        for (int i = 0; i < p.Length; i++)
        {
            float x = p[i].X, z = p[i].Z;
            float phase = x * 1.3f + z * 0.7f + t * 2f;
            p[i].Y = MathF.Sin(phase) * Height;
            float slope = MathF.Cos(phase) * Height;
            // The normal of y = f(x, z) is (-df/dx, 1, -df/dz); 1.3 and 0.7 must match the phase
            // factors.
            n[i] = Vector3.Normalize(new Vector3(-slope * 1.3f, 1f, -slope * 0.7f));
        }
        // Tells the mesh its arrays were edited in place.
        Surface.MarkChanged();
    }
}
