using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using Material = MilkshakeRally.Platform.Graphics.Material;
using Mesh = MilkshakeRally.Platform.Graphics.Mesh;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// Merges opaque mesh renderers that stand still into one mesh per surface and stretch of track, so a race
/// frame is a few draws rather than one per track part. Materials that differ only in colour share a batch
/// (their colours are baked into the vertices, see <see cref="SurfaceMaterials"/>); glowing ones keep a batch
/// of their own, and so does a material once its colour or surface has changed while shown (blinking lights).
/// A material with an emission colour may start glowing at any moment, so it is never baked: it has batches of
/// its own from the start, and switching its glow on or off costs no rebuild.
/// A renderer counts as still once its anchor, mesh and material (and the material's colour and
/// surface) have not changed for <see cref="StillFrames"/> frames; when a member moves, hides or goes away its
/// batch is rebuilt without it, into the arrays it already has (only a batch that outgrows them allocates).
/// The bookkeeping of renderers that went away is kept for the ones that come next, so a steady frame allocates
/// nothing. Given a <see cref="SunLight"/> (<see cref="LightWith"/>), matte shared batches carry their light in
/// their colours (<see cref="Batch.Prelit"/>), worked out again only when the light changes.
/// </summary>
internal sealed class StaticBatcher
{
    /// <summary>Frames a renderer must stay unchanged before it joins a batch.</summary>
    public const int StillFrames = 30;

    /// <summary>Length along z of the stretch one batch covers, so batches out of view are still culled.</summary>
    public const float ChunkLength = 48f;

    private const int MaxBatchVertices = ushort.MaxValue;
    private const int SweepEveryFrames = 300;

    /// <summary>Renderers' bookkeeping made ahead: a racer's parts seen for the first time mid-race take these.</summary>
    private const int SpareMembers = 256;

    private readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Material, int), Batch> _batches = new();
    private readonly List<Batch> _batchList = new();
    private readonly Dictionary<Material, long> _changing = new(16, ReferenceEqualityComparer.Instance);
    private readonly SpareRecords<Member> _spare = new(SpareMembers);
    private SunLight? _sun;

    /// <summary>Merged batches, ready to draw (their meshes are in world space).</summary>
    public IReadOnlyList<Batch> Batches => _batchList;

    /// <summary>
    /// Looks at one opaque renderer this frame; true when a batch draws it, false when the caller must draw it
    /// on its own.
    /// </summary>
    public bool Take(MeshRenderer r, Mesh mesh, Material mat, long frame)
    {
        if (!_members.TryGetValue(r, out var m))
        {
            m = _spare.Take();
            _members.Add(r, m);
            m.Reset(r, mesh, mat);
        }
        m.SeenFrame = frame;
        if (ReferenceEquals(m.Material, mat) && !m.SameLook(mat))
        {
            // A material that changes while shown is not baked into shared batches any more.
            _changing[mat] = frame;
            if (m.Batch is not { Baked: true }) m.TakeLook(mat);
        }
        else if (m.Batch is { Baked: false } && _changing.ContainsKey(mat)) _changing[mat] = frame;
        if (m.AnchorVersion != r.Anchor.Version || !ReferenceEquals(m.Mesh, mesh) || m.MeshVersion != mesh.Version || !ReferenceEquals(m.Material, mat) || !m.SameLook(mat))
        {
            m.Batch?.MarkDirty();
            m.Batch = null;
            m.Reset(r, mesh, mat);
            return false;
        }
        if (m.Batch is { } b && !b.Dirty) return true;
        if (m.Batch is null && ++m.StillFor >= StillFrames && mesh.VertexCount <= MaxBatchVertices / 4)
        {
            var world = r.WorldMatrix;
            var batchMaterial = _changing.ContainsKey(mat) || MayGlow(mat) ? mat : SurfaceMaterials.For(mat) ?? mat;
            var key = (batchMaterial, (int)MathF.Floor(world.Translation.Z / ChunkLength));
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(batchMaterial);
                _batches.Add(key, batch);
                _batchList.Add(batch);
            }
            if (batch.VertexCount + mesh.VertexCount <= MaxBatchVertices)
            {
                m.Batch = batch;
                batch.Add(r, m);
            }
        }
        return false;
    }

    /// <summary>
    /// The light to bake into matte shared batches from now on, or null to leave them unlit (lit per pixel or
    /// per vertex as they are drawn). A change rebuilds the batches it concerns at the end of the frame.
    /// </summary>
    public void LightWith(SunLight? sun)
    {
        if (_sun == sun) return;
        _sun = sun;
        for (int i = 0; i < _batchList.Count; i++)
            if (_batchList[i].TakesLight) _batchList[i].MarkDirty();
    }

    /// <summary>After the renderers of a frame were taken: rebuilds batches that lost or gained members.</summary>
    public void EndFrame(long frame)
    {
        for (int i = 0; i < _batchList.Count; i++)
        {
            var b = _batchList[i];
            b.DropUnseen(frame);
            if (b.Dirty) b.Rebuild(_sun);
        }
        if (frame % SweepEveryFrames != 0) return;
        // Entries may leave a dictionary while it is walked.
        foreach (var (r, m) in _members)
        {
            if (m.SeenFrame >= frame - SweepEveryFrames) continue;
            _members.Remove(r);
            m.Forget();
            _spare.Return(m);
        }
        foreach (var (key, b) in _batches)
        {
            if (b.MemberCount != 0) continue;
            _batchList.Remove(b);
            _batches.Remove(key);
        }
        foreach (var (mat, seen) in _changing)
            if (seen < frame - SweepEveryFrames) _changing.Remove(mat);
    }

    /// <summary>Whether <paramref name="material"/> can glow (its emission colour is set), now or later.</summary>
    private static bool MayGlow(Material material) => material.EmissionEnabled || material.EmissionColor != Color4.Black;

    internal sealed class Member
    {
        public int AnchorVersion;
        public Mesh? Mesh;
        public int MeshVersion;
        public Material? Material;
        public Color4 Color;
        public bool Glossy;
        public bool Flat;
        public bool Glows;
        public int StillFor;
        public long SeenFrame;
        public Batch? Batch;

        public void Reset(MeshRenderer r, Mesh mesh, Material mat)
        {
            AnchorVersion = r.Anchor.Version;
            Mesh = mesh;
            MeshVersion = mesh.Version;
            Material = mat;
            TakeLook(mat);
            StillFor = 0;
        }

        /// <summary>Lets go of the renderer's mesh and material before the bookkeeping is kept for another.</summary>
        public void Forget()
        {
            Mesh = null;
            Material = null;
            Batch = null;
            StillFor = 0;
        }

        public void TakeLook(Material mat)
        {
            Color = mat.Color;
            Glossy = mat.Glossy;
            Flat = mat.Flat;
            Glows = mat.EmissionEnabled;
        }

        /// <summary>Colour and surface as when taken (a baked batch holds them in its vertices).</summary>
        public bool SameLook(Material mat) =>
            Color == mat.Color && Glossy == mat.Glossy && Flat == mat.Flat && Glows == mat.EmissionEnabled;
    }

    internal sealed class Batch
    {
        private readonly List<(MeshRenderer Renderer, Member Member)> _items = new();
        private readonly string _name;
        private Vector3[] _pos = [];
        private Vector3[] _nrm = [];
        private Color4[] _col = [];
        private int[] _idx = [];
        private Mesh? _mesh;

        public Batch(Material material)
        {
            Material = material;
            _name = "merged " + material.Name;
            Baked = SurfaceMaterials.IsStandIn(material);
        }

        /// <summary>Whether members' colours are baked into the vertices (a shared stand-in material).</summary>
        public bool Baked { get; }

        /// <summary>Whether the sun can be baked in too: a shared matte surface (a glossy one is lit per pixel).</summary>
        public bool TakesLight => Baked && !Material.Glossy;

        /// <summary>Whether the vertex colours hold the light as well, at <see cref="SunLight.StoredScale"/>.</summary>
        public bool Prelit { get; private set; }

        public Material Material { get; }

        /// <summary>The merged mesh in world space; null until built or when empty.</summary>
        public Mesh? Mesh { get; private set; }

        /// <summary>Vertices of <see cref="Mesh"/> its members fill, from the start of its arrays (the rest is room to grow).</summary>
        public int UsedVertices { get; private set; }

        /// <summary>Indices of <see cref="Mesh"/> its members fill, from the start: the triangles to draw.</summary>
        public int UsedIndices { get; private set; }

        public bool Dirty { get; private set; }

        public int VertexCount { get; private set; }

        public int MemberCount => _items.Count;

        public void MarkDirty() => Dirty = true;

        public void Add(MeshRenderer r, Member m)
        {
            _items.Add((r, m));
            VertexCount += m.Mesh!.VertexCount;
            Dirty = true;
        }

        /// <summary>Members not seen this frame (hidden, destroyed, changed) leave the batch.</summary>
        public void DropUnseen(long frame)
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var (_, m) = _items[i];
                if (m.SeenFrame == frame && ReferenceEquals(m.Batch, this)) continue;
                if (ReferenceEquals(m.Batch, this)) m.Batch = null;
                VertexCount -= m.Mesh!.VertexCount;
                _items.RemoveAt(i);
                Dirty = true;
            }
        }

        /// <param name="sun">The light to bake in, when the batch <see cref="TakesLight"/>.</param>
        public void Rebuild(SunLight? sun)
        {
            Dirty = false;
            Prelit = false;
            if (_items.Count == 0)
            {
                Mesh = null;
                return;
            }
            int vertices = 0, indices = 0;
            foreach (var (_, m) in _items)
            {
                vertices += m.Mesh!.VertexCount;
                indices += m.Mesh.Indices.Length;
            }
            // The arrays keep their size while the batch fits (a part picked up or knocked away only
            // shrinks it), so a rebuild allocates nothing and the GPU buffers are overwritten in place.
            if (vertices > _pos.Length || indices > _idx.Length || vertices * 4 < _pos.Length)
            {
                int vc = Math.Min(MaxBatchVertices, Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)vertices)));
                int ic = Math.Max(48, (int)BitOperations.RoundUpToPowerOf2((uint)indices)) / 3 * 3 + 3;
                _pos = new Vector3[vc];
                _nrm = new Vector3[vc];
                _col = new Color4[vc];
                _idx = new int[ic];
            }
            int v = 0, k = 0;
            foreach (var (r, m) in _items)
            {
                var src = m.Mesh!;
                // Only baked batches carry each part's colour in its vertices; times white leaves them as they are.
                k = WorldSpaceMesh.Append(src, r.WorldMatrix, Baked ? m.Color : Color4.White, _pos, _nrm, _col, _idx, v, k);
                v += src.VertexCount;
            }
            if (TakesLight && sun is { } light)
            {
                bool flat = Material.Flat;
                var tint = Material.Color;
                for (int i = 0; i < v; i++) _col[i] = light.Lit(_col[i] * tint, _nrm[i], flat);
                Prelit = true;
            }
            // Spare vertices sit on the first one (the bounds stay the batch's own) and spare triangles
            // collapse onto it; only the members' part is uploaded and drawn.
            Array.Fill(_pos, _pos[0], v, _pos.Length - v);
            Array.Clear(_idx, k, _idx.Length - k);
            if (_mesh is null) _mesh = new Mesh(_pos, _nrm, _col, _idx, _name);
            else if (!ReferenceEquals(_mesh.Positions, _pos) || !ReferenceEquals(_mesh.Indices, _idx)) _mesh.SetData(_pos, _nrm, _col, _idx);
            else _mesh.MarkChanged();
            UsedVertices = v;
            UsedIndices = k;
            Mesh = _mesh;
        }
    }
}
