namespace MilkshakeRally.Desktop.Rendering;

/// <summary>A mesh on the GPU and the version of the data it was uploaded from.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    public int Version;
    public bool Valid;
    public long LastUsedFrame;
}
