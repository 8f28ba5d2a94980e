/*
 * Fades its object in through a canvas group on each activation; OnClose fades it out and then
 * deactivates it, leaving it ready to be activated again. Both directions share one tween field.
 */
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Rects;

namespace Tavrin.UI.Settings;

/// <summary>The fades of a popup that ignores the back key and sends no close notification.</summary>
public sealed class ForceDisplayHandler : Behaviour
{
    private CanvasGroup _canvasGroup = null!;
    private Tween fade;

    protected override void OnCreate()
    {
        _canvasGroup = GetBehaviour<CanvasGroup>() ?? Owner.AddBehaviour<CanvasGroup>();
        _canvasGroup.Alpha = 0;
    }

    protected override void OnEnable()
    {
        fade.Kill();
        fade = TweenEngine.For(Scene).Fade(_canvasGroup, 1, PopupDisplayHandler.FadeSeconds);
    }

    protected override void OnDestroy() => fade.Kill();

    public void OnClose()
    {
        // A fade in may still be running and would pull the alpha back towards 1.
        fade.Kill();
        fade = TweenEngine.For(Scene).Fade(_canvasGroup, 0, PopupDisplayHandler.FadeSeconds).OnComplete(OnCloseComplete);
    }

    public void OnCloseComplete() => Owner.SetActive(false);
}
