/*
 * Fades a list of images to a tint and back to white, with one sequence per image. Each fade
 * method first calls Stop, which kills and drops the earlier sequences, so two of them never
 * compete for one image's colour.
 */
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Widgets;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI.DailyChallenge.Calendar;

/// <summary>Tints a set of images while a calendar popup is shown and brings them back to white after.</summary>
public sealed class ConnectorImageHelper : Behaviour
{
    public const float FadeSeconds = 0.3f;

    internal List<Image> _connectorImages = [];
    internal Color _fadeColor = new(0.6f, 0.6f, 0.6f);
    private List<Sequence> _sequences = [];

    /// <summary>
    /// Finished sequences stay in the list until the next Stop, so only active ones are counted.
    /// </summary>
    public int RunningCount => _sequences.Count(s => s.IsActive);

    /// <summary>
    /// A clone gets its own list, so its Stop cannot kill the sequences of the source.
    /// </summary>
    protected override void OnCloned() => _sequences = [];

    public void FadeIn()
    {
        Stop();
        foreach (var image in _connectorImages) _sequences.Add(Tweens.Sequence().Append(Tweens.Color(image, _fadeColor, FadeSeconds)));
    }

    public void FadeOut()
    {
        Stop();
        foreach (var image in _connectorImages) _sequences.Add(Tweens.Sequence().Append(Tweens.Color(image, Color.White, FadeSeconds)));
    }

    public void FadeInOut(float duration, bool on)
    {
        Stop();
        foreach (var image in _connectorImages)
        {
            // With on false the tint is removed at once, without a fade.
            if (!on)
            {
                image.Color = Color.White;
                continue;
            }

            // A duration of 3 gives 0.3 + 3 + 0.3 = 3.6 seconds in all.
            _sequences.Add(Tweens.Sequence()
                .Append(Tweens.Color(image, _fadeColor, FadeSeconds))
                .AppendInterval(duration)
                .Append(Tweens.Color(image, Color.White, FadeSeconds)));
        }
    }

    private TweenEngine Tweens => TweenEngine.For(Scene);

    private void Stop()
    {
        foreach (var sequence in _sequences) sequence.Kill();
        _sequences.Clear();
    }
}
