using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Threading;

namespace MilkshakeRally.Platform.Ads;

/// <summary>The engine's ad SDKs and main-thread queue, as the host registered them.</summary>
public static class AdEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>The simulated ad and consent SDKs and their overlay; updated early in each frame.</summary>
        public AdServices Ads => engine.GetSystem<AdServices>();

        /// <summary>Work handed over from other threads (ad SDK notices); run early in each frame.</summary>
        public MainThreadQueue MainThread => engine.GetSystem<MainThreadQueue>();
    }
}
