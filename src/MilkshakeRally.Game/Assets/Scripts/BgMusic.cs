using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>Holds the background music; the first holder plays for the rest of the app's life.</summary>
public sealed class BgMusic : Component
{
    private static readonly StaticRegistration<BgMusic> Registration = new();

    public AudioSource source;

    public static BgMusic? instance => Registration.Value;

    protected override void OnCreated()
    {
        if (!Registration.TryRegister(this))
        {
            Destroy(Object);
            return;
        }
        Object.KeepAlive = true;
    }
}
