namespace MilkshakeRally.Desktop.Rendering;

/// <summary>What the last frame drew: for the F3 overlay and for benchmarks.</summary>
internal struct RenderStats
{
    public int MeshDraws;
    public int Culled;
    public int Shadows;
    public int Particles;
    public int UploadedMeshes;
}
