namespace Platform.Audio;

/// <summary>Where sounds are played. Playing never fails: without a device the sound is simply not heard.</summary>
public interface IAudioOutput
{
    /// <summary>Whether sounds are heard at all.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts the clip from its beginning, at a volume from 0 to 1.</summary>
    void Play(AudioClip clip, float volume);
}
