using Platform.Audio;

namespace Game.Tests.Play;

/// <summary>An audio output that notes the clips played, by the game's names for them.</summary>
internal sealed class SoundLog : IAudioOutput
{
    private static readonly Dictionary<string, string> GameNames = new()
    {
        [ShippedSounds.CardPick] = "card",
        [ShippedSounds.CardMove] = "deal",
        [ShippedSounds.Win] = "win",
    };

    public List<string> Played { get; } = [];

    public bool IsAvailable => true;

    public void Play(AudioClip clip, float volume) => Played.Add(GameNames.GetValueOrDefault(clip.Name, clip.Name));
}
