using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Audio;

/// <summary>The engine's audio, as the host registered it.</summary>
public static class AudioEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>Master volume and the backend that plays sound (silent until a host puts in a device's).</summary>
        public AudioSystem Audio => engine.GetSystem<AudioSystem>();
    }
}
