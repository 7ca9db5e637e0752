using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Physics;

/// <summary>The engine's physics: colliders, bodies, movers and ray casts.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    /// <summary>Advances bodies and trigger contacts by one frame of <paramref name="frameTime"/> seconds.</summary>
    internal void Step(float frameTime) { _ = _engine; }
}
