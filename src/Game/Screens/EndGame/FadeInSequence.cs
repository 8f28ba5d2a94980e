using System.Numerics;
using Platform.Tweening;
using Platform.UI.Rendering;

namespace Tavrin.UI.EndGame;

/// <summary>The pop-in the highlight uses: from a start scale and alpha, grow back to 1 (out-back) while fading in.</summary>
internal static class FadeInSequence
{
    public static Sequence Play(TweenEngine tweens, Graphic graphic, float duration, float startScale, float startAlpha)
    {
        var obj = graphic.Owner;
        // Our graphics are tinted boxes: the fade keeps each one's own colour and only restarts its alpha.
        graphic.Alpha = startAlpha;
        obj.LocalScale = new Vector3(startScale, startScale, 1);
        return tweens.Sequence()
            .Join(tweens.Scale(obj, Vector3.One, duration).SetEase(Ease.OutBack))
            .Join(tweens.Fade(graphic, 1f, duration));
    }

    public static void Stop(ref Sequence sequence)
    {
        sequence.Kill();
        sequence = default;
    }
}
