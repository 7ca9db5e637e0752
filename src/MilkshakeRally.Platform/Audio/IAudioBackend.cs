namespace MilkshakeRally.Platform.Audio;

/// <summary>
/// What plays sound: the window host's device, or <see cref="NullAudioBackend"/> when there is none.
/// Volumes given here are final (source × one-shot scale × master), 0..1. Voice ids are positive; 0 means
/// the voice could not start.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Prepares a clip for playing; returns its handle. Called once per clip.</summary>
    int LoadClip(SoundClip clip);

    /// <summary>Starts a voice of a loaded clip; returns its id, or 0 when it cannot play.</summary>
    int PlayVoice(int clipHandle, float volume, bool loop);

    /// <summary>Stops a voice; unknown or finished voices are ignored.</summary>
    void StopVoice(int voice);

    void SetVoiceVolume(int voice, float volume);

    /// <summary>True until the voice ends (a looping voice plays until stopped).</summary>
    bool IsVoicePlaying(int voice);

    /// <summary>Once a frame with the real time since start (sound ignores the time scale).</summary>
    void Update(double realTime);
}
