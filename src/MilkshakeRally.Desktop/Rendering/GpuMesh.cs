namespace MilkshakeRally.Desktop.Rendering;

/// <summary>A mesh on the GPU and the version of the data it was uploaded from (kept by value in the cache's table).</summary>
internal struct GpuMesh
{
    /// <summary>The raylib mesh; its triangle count is the part in use, which may be less than its buffers hold.</summary>
    public Raylib_cs.Mesh Mesh;
    /// <summary>Vertices and indices the GPU buffers hold.</summary>
    public int VertexCapacity;
    public int IndexCapacity;
    public int Version;
    public bool Valid;
    public long LastUsedFrame;
}
