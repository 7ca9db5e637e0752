namespace MilkshakeRally.Desktop.Rendering;

/// <summary>A mesh on the GPU and the version of the data it was uploaded from (kept by value in the cache's table).</summary>
internal struct GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    public int Version;
    public bool Valid;
    public long LastUsedFrame;
}
