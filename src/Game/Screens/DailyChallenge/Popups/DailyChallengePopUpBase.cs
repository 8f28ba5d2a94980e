using System.Numerics;
using Platform.Tweening;
using Platform.UI.Rects;
using Tavrin.Ads;

namespace Tavrin.UI.DailyChallenge;

/// <summary>
/// The pop-in of the daily-challenge popups: shown invisible, then grown from a tenth of its size with an
/// out-back ease over <see cref="_scaleAnimDuration"/> (0.5 s) while it fades in over
/// <see cref="_fadeAnimDuration"/> (0.25 s).
/// </summary>
public abstract class DailyChallengePopUpBase : DailyChallengePanelBase
{
    public const float HiddenScale = 0.1f;

    internal float _scaleAnimDuration = 0.5f;
    internal float _fadeAnimDuration = 0.25f;
    protected Sequence _sequence;

    public CanvasGroup CanvasGroup { get; private set; } = null!;

    public RectTransform RectTransform => GetBehaviour<RectTransform>() ?? Owner.AddBehaviour<RectTransform>();

    public override void Init()
    {
        base.Init();
        CanvasGroup = GetBehaviour<CanvasGroup>() ?? Owner.AddBehaviour<CanvasGroup>();
    }

    /// <summary>Invisible until an entrance plays: alpha 0, a tenth of its size, centred.</summary>
    public override void Show()
    {
        base.Show();
        CanvasGroup.Alpha = 0;
        Owner.LocalScale = new Vector3(HiddenScale, HiddenScale, 1);
        RectTransform.AnchoredPosition = Vector2.Zero;
    }

    public void KillAnimation()
    {
        _sequence.Kill();
        CanvasGroup.Alpha = 1;
        Owner.LocalScale = Vector3.One;
    }

    public void PlayFadeInAnimation(float scale)
    {
        _sequence.Kill();
        _sequence = Tweens.Sequence()
            .Join(Tweens.Scale(Owner, new Vector3(scale, scale, 1), _scaleAnimDuration).SetEase(Ease.OutBack))
            .Join(Tweens.Fade(CanvasGroup, 1, _fadeAnimDuration));
    }

    public static bool IsAndroidLandscapePhone() =>
        DeviceMeasurements.IsAndroid() && !DeviceMeasurements.IsTablet() && DeviceMeasurements.IsLandscape();

    /// <summary>The scale that fits the popup into a landscape phone's height, keeping a margin; 1 without a scaler above.</summary>
    protected float FittingScale(float contentHeight)
    {
        var scaler = Owner.GetBehaviourInParents<CanvasScaler>(includeInactive: true);
        if (scaler is null || contentHeight <= 0) return 1f;
        return (scaler.ReferenceResolution.Y - LandscapePadding) / contentHeight;
    }

    public const float LandscapePadding = 100.0f;
}
