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
/// A mesh that keeps spare room at the end of its arrays (a batch rewritten in place) can say how much of it is in
/// use: only that part is written, uploaded and drawn, while the buffers keep the arrays' full size.
/// The table holds its records by value and has room for a level's meshes from the start, so a mesh first drawn
/// mid-race (a racer's new shape) allocates nothing on the managed heap.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> _uploads = new(1024, ReferenceEqualityComparer.Instance);

    public int Count => _uploads.Count;

    /// <summary>The uploaded form of <paramref name="mesh"/>, uploading it first when needed.</summary>
    public GpuMesh Get(Mesh mesh, long frame) => Get(mesh, frame, mesh.VertexCount, mesh.Indices.Length);

    /// <summary>
    /// The uploaded form of the first <paramref name="usedVertices"/> vertices and <paramref name="usedIndices"/>
    /// indices of <paramref name="mesh"/> (the rest of its arrays is spare room; the indices in use refer only to
    /// vertices in use), uploading them first when the mesh changed. The counts are read with the data: a change
    /// of counts comes with a change of version.
    /// </summary>
    public GpuMesh Get(Mesh mesh, long frame, int usedVertices, int usedIndices)
    {
        ref var gpu = ref CollectionsMarshal.GetValueRefOrAddDefault(_uploads, mesh, out bool known);
        gpu.LastUsedFrame = frame;
        if (known && gpu.Version == mesh.Version) return gpu;
        var used = UsedPart.Of(mesh, usedVertices, usedIndices);
        if (known)
        {
            if (gpu.Valid && TryUpdateInPlace(ref gpu, mesh, used))
            {
                gpu.Version = mesh.Version;
                return gpu;
            }
            if (gpu.Valid) Raylib.UnloadMesh(gpu.Mesh);
        }
        gpu.Mesh = Upload(mesh, used);
        gpu.VertexCapacity = mesh.VertexCount;
        gpu.IndexCapacity = mesh.Indices.Length;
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
    /// A mesh changed in place with the same sizes of arrays (an animated sea, a batch): the part in use is
    /// written over its buffers rather than new ones made.
    /// </summary>
    private static bool TryUpdateInPlace(ref GpuMesh gpu, Mesh source, UsedPart used)
    {
        ref var mesh = ref gpu.Mesh;
        if (mesh.Indices == null || gpu.VertexCapacity != source.VertexCount || gpu.IndexCapacity != source.Indices.Length) return false;
        // raylib's arrays are as long as the counts say: the whole of them is written into.
        mesh.TriangleCount = gpu.IndexCapacity / 3;
        Fill(ref mesh, source, used);
        int n = used.Vertices;
        Rlgl.UpdateVertexBuffer(mesh.VboId[RlMesh.VboIdIndexVertices], mesh.Vertices, n * 3 * sizeof(float), 0);
        Rlgl.UpdateVertexBuffer(mesh.VboId[RlMesh.VboIdIndexNormals], mesh.Normals, n * 3 * sizeof(float), 0);
        Rlgl.UpdateVertexBuffer(mesh.VboId[RlMesh.VboIdIndexColors], mesh.Colors, n * 4, 0);
        Rlgl.UpdateVertexBufferElements(mesh.VboId[RlMesh.VboIdIndexIndices], mesh.Indices, used.Indices * sizeof(ushort), 0);
        mesh.TriangleCount = used.Indices / 3;
        return true;
    }

    private static RlMesh Upload(Mesh source, UsedPart used)
    {
        int n = source.VertexCount;
        var idx = source.Indices;
        if (n == 0 || idx.Length == 0) return default;
        bool indexed = n <= ushort.MaxValue;
        // A plain triangle list has no spare room: all of it goes up.
        if (!indexed) used = new UsedPart(n, idx.Length);
        var mesh = new RlMesh(indexed ? n : idx.Length, idx.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        if (indexed) mesh.AllocIndices();
        // The buffers are made at the arrays' full size (the spare part zeroed), so the mesh can grow into them.
        Fill(ref mesh, source, used);
        Raylib.UploadMesh(ref mesh, false);
        mesh.TriangleCount = used.Indices / 3;
        return mesh;
    }

    /// <summary>Writes the mirrored data of the part in use of <paramref name="source"/> into the raylib mesh's own arrays.</summary>
    private static void Fill(ref RlMesh mesh, Mesh source, UsedPart used)
    {
        int n = used.Vertices;
        var idx = source.Indices.AsSpan(0, used.Indices);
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

    /// <summary>How much of a mesh's arrays is in use: whole triangles, within the arrays.</summary>
    private readonly record struct UsedPart(int Vertices, int Indices)
    {
        public static UsedPart Of(Mesh mesh, int vertices, int indices)
        {
            if ((uint)vertices > (uint)mesh.VertexCount) throw new ArgumentOutOfRangeException(nameof(vertices), vertices, $"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices.");
            if ((uint)indices > (uint)mesh.Indices.Length || indices % 3 != 0)
                throw new ArgumentOutOfRangeException(nameof(indices), indices, $"Mesh '{mesh.Name}' has {mesh.Indices.Length} indices, three to a triangle.");
            return new UsedPart(vertices, indices);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _uploads.Values)
            if (gpu.Valid) Raylib.UnloadMesh(gpu.Mesh);
        _uploads.Clear();
    }
}
