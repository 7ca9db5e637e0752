using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.UI;

/// <summary>The engine's UI, as the host registered it.</summary>
public static class UiEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>Canvases, their layout and draw list, and the routing of input to buttons and sliders.</summary>
        public UiSystem Ui => engine.GetSystem<UiSystem>();
    }
}
