using Platform.Scenes;

namespace Platform.Audio;

/// <summary>A sound player on an object: <see cref="Play"/> starts its clip once, from the beginning.</summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>From 0 (silent) to 1 (the clip as recorded).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (!(value is >= 0f and <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The volume must lie between 0 and 1.");
            volume = value;
        }
    }

    /// <summary>Plays the clip; nothing without a clip or while the source is disabled or its object inactive.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        AudioOutput.For(Scene).Play(Clip, volume);
    }
}
