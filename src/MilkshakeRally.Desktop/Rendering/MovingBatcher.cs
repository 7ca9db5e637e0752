using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using Material = MilkshakeRally.Platform.Graphics.Material;
using Mesh = MilkshakeRally.Platform.Graphics.Mesh;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// Gathers the small opaque parts that move (racers' bodies, limbs and wheels, spinning sails) into
/// one world-space mesh per surface, rewritten every frame, so four racers are a couple of draws rather than
/// one per part. Colours are baked as for the still batches (<see cref="SurfaceMaterials"/>); glowing or large
/// parts are left to the caller. The meshes keep their size from frame to frame, so the GPU buffers are
/// overwritten in place and a steady frame allocates nothing; only the frame's own vertices and triangles
/// (<see cref="Batch.UsedVertices"/>, <see cref="Batch.UsedIndices"/>) are uploaded and drawn. A batch grows to
/// the busiest frame of a level and stays there until <see cref="Trim"/> at the next level.
/// </summary>
internal sealed class MovingBatcher
{
    /// <summary>Parts with more vertices than this are drawn on their own.</summary>
    public const int MaxPartVertices = 256;

    private const int MaxBatchVertices = ushort.MaxValue;
    private const int MinVertices = 1024;

    private readonly Dictionary<Material, Batch> _bySurface = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> _batches = new();

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Adds one part at its world matrix this frame; false when the caller must draw it itself.</summary>
    public bool Add(Mesh mesh, Material mat, in Matrix4x4 world)
    {
        if (mesh.VertexCount > MaxPartVertices || SurfaceMaterials.For(mat) is not { } surface) return false;
        if (!_bySurface.TryGetValue(surface, out var batch))
        {
            batch = new Batch(surface);
            _bySurface.Add(surface, batch);
            _batches.Add(batch);
        }
        return batch.Add(mesh, mat.Color, world);
    }

    /// <summary>
    /// Cuts each batch down to its last frame's parts and a quarter more: every frame uploads the whole buffer, so
    /// one busy moment (a crowded finish) must not leave it large for the levels after. Called when a level is built.
    /// </summary>
    public void Trim()
    {
        for (int i = 0; i < _batches.Count; i++) _batches[i].Trim();
    }

    /// <summary>Closes the frame's meshes; batches with nothing in them have a null <see cref="Batch.Mesh"/> until refilled.</summary>
    public void EndFrame()
    {
        for (int i = 0; i < _batches.Count; i++) _batches[i].Finish();
    }

    internal sealed class Batch
    {
        private Vector3[] _pos = [];
        private Vector3[] _nrm = [];
        private Color4[] _col = [];
        private int[] _idx = [];
        private int _vertices;
        private int _indices;
        private int _lastIndices;
        private int _lastVertices;
        // Frames take turns over a few meshes (the CPU arrays are shared, each has its own GPU buffers), so a
        // frame never overwrites buffers the GPU may still be drawing the previous frame from.
        private readonly Mesh?[] _turns = new Mesh?[3];
        private int _turn;

        public Batch(Material material) => Material = material;

        public Material Material { get; }

        /// <summary>This frame's parts in world space; null when the frame had none.</summary>
        public Mesh? Mesh { get; private set; }

        /// <summary>Vertices of <see cref="Mesh"/> in use this frame, from the start of its arrays (while it is not null).</summary>
        public int UsedVertices => _lastVertices;

        /// <summary>Indices of <see cref="Mesh"/> in use this frame, from the start: the triangles to draw.</summary>
        public int UsedIndices => _lastIndices;

        public bool Add(Mesh src, Color4 tint, in Matrix4x4 world)
        {
            int n = src.VertexCount;
            var si = src.Indices;
            if (_vertices + n > MaxBatchVertices) return false;
            if (_vertices + n > _pos.Length || _indices + si.Length > _idx.Length) Grow(_vertices + n, _indices + si.Length);
            _indices = WorldSpaceMesh.Append(src, world, tint, _pos, _nrm, _col, _idx, _vertices, _indices);
            _vertices += n;
            return true;
        }

        public void Finish()
        {
            if (_vertices == 0)
            {
                Mesh = null;
                return;
            }
            // Triangles left over from a fuller frame collapse onto vertex 0: past the count in use nothing is
            // drawn, but the whole mesh stays a valid one.
            if (_lastIndices > _indices) Array.Clear(_idx, _indices, _lastIndices - _indices);
            _lastIndices = _indices;
            _lastVertices = _vertices;
            _turn = (_turn + 1) % _turns.Length;
            var mesh = _turns[_turn];
            if (mesh is null) _turns[_turn] = mesh = new Mesh(_pos, _nrm, _col, _idx, "moving " + Material.Name);
            else if (!ReferenceEquals(mesh.Positions, _pos) || !ReferenceEquals(mesh.Indices, _idx)) mesh.SetData(_pos, _nrm, _col, _idx);
            else mesh.MarkChanged();
            Mesh = mesh;
            _vertices = 0;
            _indices = 0;
        }

        public void Trim()
        {
            int vc = VertexCapacity(_lastVertices + _lastVertices / 4);
            int ic = IndexCapacity(_lastIndices + _lastIndices / 4);
            if (vc < _pos.Length)
            {
                Array.Resize(ref _pos, vc);
                Array.Resize(ref _nrm, vc);
                Array.Resize(ref _col, vc);
            }
            // Past the triangles in use every index is already 0.
            if (ic < _idx.Length) Array.Resize(ref _idx, ic);
        }

        private static int VertexCapacity(int vertices) =>
            Math.Min(MaxBatchVertices, Math.Max(MinVertices, (int)BitOperations.RoundUpToPowerOf2((uint)vertices)));

        private static int IndexCapacity(int indices) =>
            (Math.Max(3 * MinVertices, (int)BitOperations.RoundUpToPowerOf2((uint)indices)) + 2) / 3 * 3;

        private void Grow(int vertices, int indices)
        {
            int vc = VertexCapacity(vertices);
            int ic = IndexCapacity(indices);
            if (vc > _pos.Length)
            {
                Array.Resize(ref _pos, vc);
                Array.Resize(ref _nrm, vc);
                Array.Resize(ref _col, vc);
            }
            if (ic > _idx.Length)
            {
                Array.Resize(ref _idx, ic);
            }
        }
    }
}
