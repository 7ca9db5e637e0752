namespace MilkshakeRally.Platform.Audio;

/// <summary>A voice as <see cref="NullAudioBackend"/> tracks it.</summary>
public readonly record struct NullAudioVoice(int Id, SoundClip Clip, float Volume, bool Loop, double StartTime);
