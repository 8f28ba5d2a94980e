using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Widgets;
using Tavrin.Utilities.BackButton;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI.DailyChallenge;

/// <summary>
/// One screen of the daily-challenge canvas with the dimming layer behind it. The tint is the panel's
/// sibling: on every show both move to the end of their parent, tint first, so the newest panel and its
/// tint lie over what was open before (a popup over the calendar).
/// </summary>
public abstract class DailyChallengePanelBase : Behaviour, IBackButtonHandler
{
    internal Image TintImage = null!;
    internal Color _tintColor = new(0, 0, 0, 0.6f);
    internal float _tintFadeAnimDuration = 0.3f;
    internal DailyChallengePanelType _panelType;
    internal BackButtonHandler BackButtonHandler = null!;
    internal SceneObject? _backgroundImage;
    protected Tween _tintFadeTweener;
    private bool registeredForBackKey;

    public DailyChallengeCanvas DailyChallengeCanvas { get; private set; } = null!;

    public DailyChallengePanelType PanelType => _panelType;

    protected TweenEngine Tweens => TweenEngine.For(Scene);

    public virtual void Init()
    {
        DailyChallengeCanvas = Owner.GetBehaviourInParents<DailyChallengeCanvas>(includeInactive: true)
            ?? throw new InvalidOperationException($"The daily-challenge panel '{Owner.Name}' has no daily-challenge canvas above it.");
    }

    public virtual void Show()
    {
        var tint = TintImage.Owner;
        tint.SetAsLastSibling();
        if (Owner.Parent == tint.Parent) Owner.SetAsLastSibling();
        tint.SetActive(true);
        _backgroundImage?.SetActive(true);
        _tintFadeTweener.Kill();
        _tintFadeTweener = Tweens.Color(TintImage, _tintColor, _tintFadeAnimDuration);
        Owner.SetActive(true);
    }

    public virtual void Hide()
    {
        _tintFadeTweener.Kill();
        _backgroundImage?.SetActive(false);
        var tint = TintImage.Owner;
        _tintFadeTweener = Tweens.Color(TintImage, Color.Clear, _tintFadeAnimDuration).OnComplete(() => tint.SetActive(false));
        tint.SetActive(false);
        Owner.SetActive(false);
    }

    public virtual void HandleBackButton()
    {
    }

    /// <summary>Takes the back key while shown; a panel shown again while open registers once.</summary>
    protected void RegisterBackKey()
    {
        if (registeredForBackKey) return;
        BackButtonHandler.Register(this);
        registeredForBackKey = true;
    }

    protected void UnregisterBackKey()
    {
        BackButtonHandler.Unregister(this);
        registeredForBackKey = false;
    }

    /// <summary>The tint off for true, on for false; nothing else changes.</summary>
    public void QuickHide(bool hide) => TintImage.Owner.SetActive(!hide);

    public bool IsActive() => Owner.ActiveInHierarchy && Enabled;
}
