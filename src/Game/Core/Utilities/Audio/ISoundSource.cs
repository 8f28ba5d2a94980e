namespace Tavrin.Utilities;

/// <summary>A short clip the audio manager starts.</summary>
public interface ISoundSource
{
    void Play();
}
