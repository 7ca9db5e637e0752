using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using Mesh = MilkshakeRally.Platform.Graphics.Mesh;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>Writes a mesh into the arrays of a merged mesh, in world space, for the batchers.</summary>
internal static class WorldSpaceMesh
{
    /// <summary>
    /// Writes <paramref name="src"/> placed by <paramref name="world"/> at vertex <paramref name="v"/> and index
    /// <paramref name="k"/>: positions moved, normals turned (and renormalised) by the normal matrix, colours times
    /// <paramref name="tint"/>, and the winding reversed where the matrix mirrors. Returns the next free index.
    /// </summary>
    public static int Append(Mesh src, in Matrix4x4 world, Color4 tint,
        Vector3[] pos, Vector3[] nrm, Color4[] col, int[] idx, int v, int k)
    {
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool flip = world.GetDeterminant() < 0;
        var sp = src.Positions;
        var sn = src.Normals;
        var sc = src.Colors;
        for (int i = 0; i < sp.Length; i++)
        {
            pos[v + i] = Vector3.Transform(sp[i], world);
            var n = Vector3.TransformNormal(sn[i], normalMatrix);
            float len = n.Length();
            nrm[v + i] = len > 1e-12f ? n / len : Vector3.UnitY;
            col[v + i] = sc[i] * tint;
        }
        var si = src.Indices;
        for (int t = 0; t + 2 < si.Length; t += 3)
        {
            idx[k++] = si[t] + v;
            idx[k++] = (flip ? si[t + 2] : si[t + 1]) + v;
            idx[k++] = (flip ? si[t + 1] : si[t + 2]) + v;
        }
        return k;
    }
}
