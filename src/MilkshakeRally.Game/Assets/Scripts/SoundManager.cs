/*
 * Gives game code one shared way to fire effects: on creation the component offers itself to a
 * static registration, callers reach it through Instance, and each Play method hands its own clip
 * to the one AudioSource.
 */
using MilkshakeRally.Platform.Audio;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>Plays the short sound effects, each as a one-shot that overlaps whatever still plays.</summary>
public sealed class SoundManager : Component
{
    private static readonly StaticRegistration<SoundManager> Registration = new();

    public AudioSource source;
    public SoundClip btnClinck1;
    public SoundClip milkshakePickup;
    public SoundClip start;
    public SoundClip finish;
    public SoundClip breakable;

    /// <summary>
    /// Null while nothing is registered, so the player's finish and pick-up handling calls it with
    /// ?. and carries on without sound.
    /// </summary>
    public static SoundManager? Instance => Registration.Value;

    protected override void OnCreated() => Registration.TryRegister(this);

    public void PlayButtonClick1() => source.PlayOneShot(btnClinck1);

    public void PlayPickupSound() => source.PlayOneShot(milkshakePickup);

    public void PlayFinishSound() => source.PlayOneShot(finish);

    public void PlayRaceStartSound() => source.PlayOneShot(start);

    public void PlayBreable() => source.PlayOneShot(breakable);
}
