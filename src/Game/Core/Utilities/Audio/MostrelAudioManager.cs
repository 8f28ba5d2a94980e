/*
 * Every play method hands its clip to one private method that checks the volume setting first, and
 * callers reach the current scene's manager through a cached static lookup.
 */
using Platform.Audio;
using Platform.Scenes;
using Tavrin.Settings;

namespace Tavrin.Utilities;

/// <summary>Plays the game's three sounds unless the player switched the volume off. On the object tagged "MainAudioManager".</summary>
public sealed class MostrelAudioManager : Behaviour
{
    public const string SceneTag = "MainAudioManager";

    public AudioSource? _cardAudioSource;
    public AudioSource? _dealAudioSource;
    public AudioSource? _winAudioSource;
    private static MostrelAudioManager? _mainAudioManager;

    public SettingsManager? Settings { get; set; }

    public static MostrelAudioManager? MainAudioManager
    {
        get
        {
            // The static field outlives a scene, so a destroyed manager or another scene's is
            // looked up again; with no current scene or tagged object the result is null.
            if (_mainAudioManager is null || _mainAudioManager.IsDestroyed || _mainAudioManager.Scene != Scene.Current)
                _mainAudioManager = Scene.Current?.FindByTag(SceneTag)?.GetBehaviour<MostrelAudioManager>();
            return _mainAudioManager;
        }
    }

    public void PlayCardAudio() => Play(_cardAudioSource);

    public void PlayDealAudio() => Play(_dealAudioSource);

    public void PlayWinAudio() => Play(_winAudioSource);

    private void Play(AudioSource? source)
    {
        // Read at each play, so a changed setting counts from the next sound.
        if ((Settings ?? SettingsManager.Instance).GetSetting(Setting.VolumeOff)) return;
        source?.Play();
    }
}
