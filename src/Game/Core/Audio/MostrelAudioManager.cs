/*
 * Maps each game event to one audio source and sends all three through a single check of the
 * volume setting.
 */
using Platform.Audio;
using Platform.Scenes;
using Tavrin.Settings;

namespace Tavrin.Utilities;

/// <summary>Plays the game's three sounds unless the player switched the volume off. On the object tagged "MainAudioManager".</summary>
public sealed class MostrelAudioManager : Behaviour
{
    public const string SceneTag = "MainAudioManager";

    /// <summary>
    /// A source left null makes its sound silent rather than an error.
    /// </summary>
    internal AudioSource? _cardAudioSource;
    internal AudioSource? _dealAudioSource;
    internal AudioSource? _winAudioSource;
    private static readonly SceneTagCache<MostrelAudioManager> MainAudioManagerCache = new(SceneTag);

    public SettingsManager? Settings { get; set; }

    public static MostrelAudioManager? MainAudioManager => MainAudioManagerCache.Get();

    public void PlayCardAudio() => Play(_cardAudioSource);

    public void PlayDealAudio() => Play(_dealAudioSource);

    public void PlayWinAudio() => Play(_winAudioSource);

    private void Play(AudioSource? source)
    {
        // Read at every play, so a changed setting counts from the next sound; an assigned
        // Settings takes precedence over the shared instance.
        if ((Settings ?? SettingsManager.Instance).GetSetting(Setting.VolumeOff)) return;
        source?.Play();
    }
}
