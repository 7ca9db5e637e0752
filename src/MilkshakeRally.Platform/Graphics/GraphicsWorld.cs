using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Graphics;

/// <summary>
/// What the renderer reads each frame: the mesh renderers, cameras and particle emitters that are running,
/// and the light and sky. Components list and unlist themselves as they are enabled and disabled, so
/// drawing never walks the scene tree.
/// </summary>
[Shared]
public sealed class GraphicsWorld : EngineSystem
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<CameraView> _cameras = new();
    private readonly List<ParticleEmitter> _emitters = new(32); // room for a level's emitters: one switched on mid-race does not grow it

    /// <summary>Sun, ambient light, fog and sky; scenes replace or edit it.</summary>
    public RenderEnvironment Environment { get; set; } = new();

    /// <summary>
    /// Optional ground finder for blob shadows (the game can hand it a ray cast). Without one a shadow lies
    /// just under its object's mesh.
    /// </summary>
    public GroundProbe? GroundProbe { get; set; }

    /// <summary>Enabled mesh renderers on active objects, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<CameraView> Cameras => _cameras;

    /// <summary>Enabled particle emitters.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>The camera the window shows: the first enabled one, or null.</summary>
    public CameraView? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    internal void AddRenderer(MeshRenderer r)
    {
        if (r.ListIndex >= 0) return;
        r.ListIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
        int i = r.ListIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        // Swap with the last so removal stays O(1) for big tracks.
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved.ListIndex = i;
        _renderers.RemoveAt(last);
        r.ListIndex = -1;
    }

    internal void AddCamera(CameraView c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void RemoveCamera(CameraView c) => _cameras.Remove(c);

    internal void AddEmitter(ParticleEmitter e)
    {
        if (!_emitters.ContainsReference(e)) _emitters.Add(e);
    }

    internal void RemoveEmitter(ParticleEmitter e) => _emitters.RemoveReference(e);
}
