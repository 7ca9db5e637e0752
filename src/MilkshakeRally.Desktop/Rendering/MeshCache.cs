using System.Numerics;
using System.Runtime.InteropServices;
using MilkshakeRally.Platform.Graphics;
using Raylib_cs;
using Mesh = MilkshakeRally.Platform.Graphics.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// Uploads meshes once and again only when their <see cref="Mesh.Version"/> changes, keyed by the mesh
/// object itself. Vertex data is mirrored into raylib's space here (see <see cref="RaylibConvert"/>).
/// Meshes of more than 65,535 vertices, beyond raylib's 16-bit indices, go up as plain triangle lists.
/// The table holds its records by value and has room for a level's meshes from the start, so a mesh first drawn
/// mid-race (a racer's new shape) allocates nothing on the managed heap.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> _uploads = new(1024, ReferenceEqualityComparer.Instance);

    public int Count => _uploads.Count;

    /// <summary>The uploaded form of <paramref name="mesh"/>, uploading it first when needed.</summary>
    public GpuMesh Get(Mesh mesh, long frame)
    {
        ref var gpu = ref CollectionsMarshal.GetValueRefOrAddDefault(_uploads, mesh, out bool known);
        gpu.LastUsedFrame = frame;
        if (known)
        {
            if (gpu.Version == mesh.Version) return gpu;
            if (gpu.Valid && TryUpdateInPlace(ref gpu.Mesh, mesh))
            {
                gpu.Version = mesh.Version;
                return gpu;
            }
            if (gpu.Valid) Raylib.UnloadMesh(gpu.Mesh);
        }
        gpu.Mesh = Upload(mesh);
        gpu.Version = mesh.Version;
        gpu.Valid = gpu.Mesh.VertexCount > 0;
        return gpu;
    }

    /// <summary>
    /// Unloads meshes not drawn since <paramref name="olderThanFrame"/>: each level builds a new track, and the
    /// old one's meshes must not pile up on the GPU.
    /// </summary>
    public void Sweep(long olderThanFrame)
    {
        // Entries may leave a dictionary while it is walked.
        foreach (var (mesh, gpu) in _uploads)
        {
            if (gpu.LastUsedFrame >= olderThanFrame) continue;
            if (gpu.Valid) Raylib.UnloadMesh(gpu.Mesh);
            _uploads.Remove(mesh);
        }
    }

    /// <summary>
    /// A mesh changed in place with the same numbers of vertices and indices (an animated sea): its buffers
    /// are overwritten rather than made anew.
    /// </summary>
    private static bool TryUpdateInPlace(ref RlMesh mesh, Mesh source)
    {
        int n = source.VertexCount;
        if (n > ushort.MaxValue || mesh.Indices == null || mesh.VertexCount != n || mesh.TriangleCount * 3 != source.Indices.Length) return false;
        Fill(ref mesh, source);
        Rlgl.UpdateVertexBuffer(mesh.VboId[RlMesh.VboIdIndexVertices], mesh.Vertices, n * 3 * sizeof(float), 0);
        Rlgl.UpdateVertexBuffer(mesh.VboId[RlMesh.VboIdIndexNormals], mesh.Normals, n * 3 * sizeof(float), 0);
        Rlgl.UpdateVertexBuffer(mesh.VboId[RlMesh.VboIdIndexColors], mesh.Colors, n * 4, 0);
        Rlgl.UpdateVertexBufferElements(mesh.VboId[RlMesh.VboIdIndexIndices], mesh.Indices, source.Indices.Length * sizeof(ushort), 0);
        return true;
    }

    private static RlMesh Upload(Mesh source)
    {
        int n = source.VertexCount;
        var idx = source.Indices;
        if (n == 0 || idx.Length == 0) return default;
        bool indexed = n <= ushort.MaxValue;
        int vertexCount = indexed ? n : idx.Length;
        var mesh = new RlMesh(vertexCount, idx.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        if (indexed) mesh.AllocIndices();
        Fill(ref mesh, source);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Writes the mirrored data of <paramref name="source"/> into the raylib mesh's own arrays.</summary>
    private static void Fill(ref RlMesh mesh, Mesh source)
    {
        int n = source.VertexCount;
        var idx = source.Indices;
        bool indexed = mesh.Indices != null;
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<Raylib_cs.Color>();
        var sp = source.Positions;
        var sn = source.Normals;
        var sc = source.Colors;
        if (indexed)
        {
            for (int i = 0; i < n; i++)
            {
                pos[i] = RaylibConvert.Mirror(sp[i]);
                nrm[i] = RaylibConvert.Mirror(sn[i]);
                col[i] = RaylibConvert.ToColor(sc[i]);
            }
            var ind = mesh.IndicesAs<ushort>();
            // The mirror flips every winding; swapping two corners restores counter-clockwise fronts,
            // so the renderer can keep raylib's usual back-face culling.
            for (int t = 0; t < idx.Length; t += 3)
            {
                ind[t] = (ushort)idx[t];
                ind[t + 1] = (ushort)idx[t + 2];
                ind[t + 2] = (ushort)idx[t + 1];
            }
        }
        else
        {
            for (int t = 0; t < idx.Length; t += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    int s = idx[t + (k == 0 ? 0 : 3 - k)];
                    pos[t + k] = RaylibConvert.Mirror(sp[s]);
                    nrm[t + k] = RaylibConvert.Mirror(sn[s]);
                    col[t + k] = RaylibConvert.ToColor(sc[s]);
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _uploads.Values)
            if (gpu.Valid) Raylib.UnloadMesh(gpu.Mesh);
        _uploads.Clear();
    }
}
