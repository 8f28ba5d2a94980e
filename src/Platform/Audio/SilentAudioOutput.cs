namespace Platform.Audio;

/// <summary>The output without an audio device (headless, CI, a machine without sound): plays nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static SilentAudioOutput Instance { get; } = new();

    private SilentAudioOutput()
    {
    }

    public bool IsAvailable => false;

    public void Play(AudioClip clip, float volume)
    {
    }
}
