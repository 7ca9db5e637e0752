using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Graphics;

/// <summary>
/// A view into the scene from its object's anchor point, looking along the anchor's forward direction.
/// The first enabled one is the scene's main camera (<see cref="GraphicsWorld.MainCamera"/>).
/// Sky, fog and light are the world's (<see cref="GraphicsWorld.Environment"/>).
/// </summary>
public sealed class CameraView : Component
{
    private GraphicsWorld? _world;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest distance drawn, in world units.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Farthest distance drawn, in world units.</summary>
    public float Far { get; set; } = 600f;

    protected internal override void OnEnabled()
    {
        _world = Engine.Graphics;
        _world.AddCamera(this);
    }

    protected internal override void OnDisabled() => Unlist();

    protected internal override void OnDestroyed() => Unlist();

    protected internal override void OnCloned() => _world = null;

    private void Unlist()
    {
        _world?.RemoveCamera(this);
        _world = null;
    }
}
