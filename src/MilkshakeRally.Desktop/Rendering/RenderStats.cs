namespace MilkshakeRally.Desktop.Rendering;

/// <summary>What the last frame drew: for the F3 overlay and for benchmarks.</summary>
internal struct RenderStats
{
    public int MeshDraws;
    /// <summary>Of <see cref="MeshDraws"/>, the merged batches of still parts.</summary>
    public int MergedDraws;
    public int Culled;
    public int Shadows;
    public int Particles;
    public int UploadedMeshes;
    /// <summary>The frame's opaque world was drawn a second time to count its overdraw (--profile): not a frame to time.</summary>
    public bool OverdrawCounted;
}
