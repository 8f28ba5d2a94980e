/*
 * Notes each played clip's name and volume in order, and makes no sound.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

internal sealed class RecordingOutput : IAudioOutput
{
    public List<(string Clip, float Volume)> Played { get; } = [];

    public bool IsAvailable => true;

    public void Play(AudioClip clip, float volume) => Played.Add((clip.Name, volume));
}
