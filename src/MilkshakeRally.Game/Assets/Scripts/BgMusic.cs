using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>
/// Holds the background music; the first holder plays for the rest of the app's life. Its source is made
/// silent (not playing on creation): the holder starts it only once it has kept itself, so a later scene's
/// holder, which is destroyed at once, never starts a second music voice.
/// </summary>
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
        if (!source.IsPlaying) source.Play();
    }
}
