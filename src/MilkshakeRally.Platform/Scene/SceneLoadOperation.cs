namespace MilkshakeRally.Platform.Scene;

/// <summary>A scene load in progress. The load completes at a frame boundary, never in the middle of a frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    /// <summary>0 while queued, 1 once the scene is live.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Frames still to wait before the load runs.</summary>
    internal int FramesToWait { get; set; } = 1;
}
