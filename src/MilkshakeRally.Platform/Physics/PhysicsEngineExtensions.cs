using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Physics;

/// <summary>The engine's physics, as the host registered it.</summary>
public static class PhysicsEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>Colliders, bodies, character movers, triggers and ray casts.</summary>
        public PhysicsWorld Physics => engine.GetSystem<PhysicsWorld>();
    }
}
