using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Graphics;

/// <summary>What the engine draws, as the host registered it.</summary>
public static class GraphicsEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>What the window host draws: mesh renderers, cameras, particles, light and sky.</summary>
        public GraphicsWorld Graphics => engine.GetSystem<GraphicsWorld>();

        /// <summary>Diagnostic lines in the world (the racers' probes), drawn while enabled.</summary>
        public DebugLines DebugLines => engine.GetSystem<DebugLines>();
    }

    extension(Component component)
    {
        /// <summary>The engine's diagnostic lines.</summary>
        public DebugLines DebugLines => component.Engine.DebugLines;
    }
}
