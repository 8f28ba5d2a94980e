/*
 * Runs the popup that follows a daily-challenge win, from the month's record to the animated
 * window. SetTrophyType has to come before Show, since it stores the counts and picks the type
 * that Show reads. Show switches between the trophy and progress elements, fills the chosen ones,
 * rebuilds the layout and starts a routine that plays the entrance one frame later. Orientation
 * messages redo the padding, and on an Android landscape phone the scale, while the popup is
 * active. The main button and the back key leave by the same path.
 */
using System.Collections;
using System.Globalization;
using Platform.Drawing;
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Tavrin.DailyChallenge;
using Tavrin.Utilities;
using Image = Platform.UI.Widgets.Image;

namespace Tavrin.UI.DailyChallenge;

/// <summary>
/// Shown before the end-of-game screen after the first win of a daily-challenge day: the trophy that
/// win reached (bronze, silver or gold, in the month's own art) or else the month's progress bar. Its
/// button closes the daily-challenge panels and opens the end-of-game screen.
/// </summary>
public sealed class TrophyPopUp : DailyChallengePopUpBase
{
    public const float TopImageScaleSize = 2.0f;

    /// <summary>Where the artwork objects are filed: art set, then month 1..12.</summary>
    public const string ArtworkResourcePath = "UI/TrophyPrefabs/{0}/{1}";

    internal Label _headerText = null!;
    internal Label _wonText = null!;
    internal Label _trophyText = null!;
    internal Label _buttonText = null!;
    internal Image _topBarImage = null!;
    internal Image _topBarProgressImage = null!;
    internal SceneObject _crownObject = null!;
    internal SceneObject _trophyObject = null!;
    internal SpriteSet _trophyAtlas = null!;
    internal Sprite? _bronzeTopBarSprite;
    internal Sprite? _silverTopBarSprite;
    internal Sprite? _goldTopBarSprite;
    internal Button _mainButton = null!;
    internal MonthlyProgressView _monthlyProgressView = null!;
    internal RectTransform _trophyParent = null!;
    internal VerticalLayoutGroup _verticalLayout = null!;
    /// <summary>
    /// Minus half the height of the top bar in use, set by Show and applied as the layout's top
    /// padding; being negative, it draws the content up towards the bar.
    /// </summary>
    internal float _portraitHeaderOffset;
    /// <summary>
    /// Progress until SetTrophyType runs, that being the enum's zero value.
    /// </summary>
    private TrophyPopUpType _trophyPopUpType;
    private int _currentCrownCount;
    private int _bronzeCrownCount;
    private int _silverCrownCount;
    private int _goldCrownCount;
    private int _month;
    private int _year;
    private Routine? entrance;
    private bool listening;

    public TrophyPopUpType TrophyType => _trophyPopUpType;

    public override void Init()
    {
        base.Init();
        _headerText.Text = Localization.Get("TrophyPopUpHeader_Congratulations");
        _wonText.Text = Localization.Get("TrophyPopUpContent_Won");
        _buttonText.Text = Localization.Get("Great");
        // The panels are hidden before the broadcast, so the end-of-game screen opens after they
        // have closed.
        _mainButton.OnClick.AddListener(() =>
        {
            DailyChallengeCanvas.HideAll();
            MostrelMessenger.Broadcast(MostrelMessengerEvents.EndGamePanelShow);
        });
        // Keeps a repeated Init from subscribing to the orientation message twice; OnDestroy reads
        // the same flag to know whether there is a subscription to remove.
        if (listening) return;
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) MostrelMessenger.RemoveListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        listening = false;
    }

    /// <summary>Takes the month's record: a trophy is announced once, by the win that reaches its count exactly.</summary>
    public void SetTrophyType(MonthlyProgress progress)
    {
        // The numbers are copied, so a later change to the record does not reach the popup until
        // this is called again.
        ArgumentNullException.ThrowIfNull(progress);
        _currentCrownCount = progress.totalWin;
        _bronzeCrownCount = progress.bronzeTrophyLimit;
        _silverCrownCount = progress.silverTrophyLimit;
        _goldCrownCount = progress.totalDays;
        _month = progress.Month;
        _year = progress.Year;
        // With limits of 7 and 14 in a 31-day month, 14 wins give Silver, 15 give Progress and 31
        // give Gold.
        _trophyPopUpType = TypeFor(_currentCrownCount, _bronzeCrownCount, _silverCrownCount, _goldCrownCount);
    }

    /// <summary>Bronze, silver, gold by equality, tried in that order; any other count shows the progress.</summary>
    public static TrophyPopUpType TypeFor(int wins, int bronze, int silver, int days) =>
        wins == bronze ? TrophyPopUpType.Bronze
        : wins == silver ? TrophyPopUpType.Silver
        : wins == days ? TrophyPopUpType.Gold
        : TrophyPopUpType.Progress;

    /// <summary>The art set of a year: "2021" for odd years, "2020" for even ones.</summary>
    public static string ArtSet(int year) => year % 2 != 0 ? "2021" : "2020";

    /// <summary>
    /// March 2021 in silver gives "2021_3_Silver". The last part is the enum member's name, so
    /// renaming a member of TrophyPopUpType changes the sprite that is looked up.
    /// </summary>
    public static string TrophySpriteName(string artSet, int month, TrophyPopUpType type) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2:G}", artSet, month, type);

    /// <summary>
    /// December 2020 gives "2020_12_Shadow"; the three tiers of a month share one shadow.
    /// </summary>
    public static string ShadowSpriteName(string artSet, int month) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_Shadow", artSet, month);

    public override void Show()
    {
        base.Show();
        RegisterBackKey();
        // Decides between two sets of objects. Each is switched on or off explicitly, because the
        // popup may still carry the state of an earlier Show.
        var progress = _trophyPopUpType == TrophyPopUpType.Progress;
        _topBarProgressImage.Owner.SetActive(progress);
        _crownObject.SetActive(progress);
        _monthlyProgressView.Owner.SetActive(progress);
        _topBarImage.Owner.SetActive(!progress);
        _wonText.Owner.SetActive(!progress);
        _trophyText.Owner.SetActive(!progress);
        _trophyObject.SetActive(!progress);
        if (!progress)
        {
            // The key ends in the enum member's name, for example TrophyPopUpWon_Gold.
            _trophyText.Text = Localization.Get($"TrophyPopUpWon_{_trophyPopUpType:G}");
            SetTrophyImage();
            UpdateTopBarImage();
            // Read after UpdateTopBarImage, which resizes the bar to its sprite. A sprite region
            // 300 high makes the bar 150 high and the offset −75.
            _portraitHeaderOffset = -0.5f * _topBarImage.RectTransform.Height;
            // Seen in the trophy room's badge until the room is opened.
            DailyChallengePersistentStore.SetNewItemAvailableInTrophyRoom(DailyModel.Store, true);
        }
        else
        {
            _portraitHeaderOffset = -0.5f * _topBarProgressImage.RectTransform.Height;
            _monthlyProgressView.SetProgress(_currentCrownCount, _bronzeCrownCount, _silverCrownCount, _goldCrownCount);
            _monthlyProgressView.SetMonth(_month, _year);
        }

        // Brings the sizes up to date with the objects just switched and the texts just set,
        // before the entrance measures the popup.
        LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform);
        // A second Show before the next frame replaces the waiting entrance, so the animation is
        // not started twice.
        if (entrance is { IsRunning: true }) entrance.Stop();
        entrance = StartRoutine(EntranceNextFrame());
    }

    public override void Hide()
    {
        base.Hide();
        UnregisterBackKey();
    }

    /// <summary>
    /// Taps the button instead of hiding the popup itself, so the back key also leads on to the
    /// end-of-game screen.
    /// </summary>
    public override void HandleBackButton() => _mainButton.Tap();

    public void PlayAnimation()
    {
        if (IsAndroidLandscapePhone())
        {
            // Measured before the padding is cleared, because PopupFittingScale subtracts the
            // current top padding.
            var scale = PopupFittingScale();
            _verticalLayout.Padding = new RectOffset();
            PlayFadeInAnimation(scale);
            return;
        }

        SetTopPadding();
        PlayFadeInAnimation(1);
    }

    public void OnOrientationChanged(MostrelOrientation orientation)
    {
        // A hidden popup needs no update here: its next Show ends in PlayAnimation, which checks
        // the orientation afresh.
        if (!IsActive()) return;
        // Stops a running entrance first, so that it cannot go on writing over the scale set
        // below.
        KillAnimation();
        if (IsAndroidLandscapePhone())
        {
            var scale = PopupFittingScale();
            _verticalLayout.Padding = new RectOffset();
            Owner.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
            return;
        }

        SetTopPadding();
    }

    /// <summary>The month's artwork under the trophy parent (kept while the month stays), then the type's images from the atlas.</summary>
    public void SetTrophyImage()
    {
        var set = ArtSet(_year);
        // Inactive objects are searched too; otherwise artwork that is switched off would be
        // missed and a second copy placed beside it.
        var helper = _trophyParent.Owner.GetBehaviourInDescendants<TrophyPopUpImageHelper>(includeInactive: true);
        if (helper is null || helper.Month != _month)
        {
            helper?.Owner.DestroyNow();
            var template = Scene.LoadTemplate(string.Format(CultureInfo.InvariantCulture, ArtworkResourcePath, set, _month));
            // Without a template the old artwork is already gone and the popup shows its texts
            // alone.
            if (template is null) return;
            helper = Scene.Instantiate(template, _trophyParent.Owner).GetBehaviour<TrophyPopUpImageHelper>();
            if (helper is null) return;
        }

        var trophy = _trophyAtlas.Get(TrophySpriteName(set, _month, _trophyPopUpType));
        var shadow = _trophyAtlas.Get(ShadowSpriteName(set, _month));
        // Both sprites are needed; if either is missing, the artwork keeps the images it has.
        // SetPopUpSprite also records the month that the check above compares on the next call.
        if (trophy is not null && shadow is not null) helper.SetPopUpSprite(trophy, shadow, _month);
    }

    /// <summary>The top bar of the trophy, half the image's height tall; there is none for the progress.</summary>
    public void UpdateTopBarImage()
    {
        // Show calls this for trophy types only, so Progress ends in the exception.
        var sprite = _trophyPopUpType switch
        {
            TrophyPopUpType.Bronze => _bronzeTopBarSprite,
            TrophyPopUpType.Silver => _silverTopBarSprite,
            TrophyPopUpType.Gold => _goldTopBarSprite,
            _ => throw new ArgumentOutOfRangeException(nameof(_trophyPopUpType), _trophyPopUpType, "Only a trophy has a top bar."),
        };
        _topBarImage.Sprite = sprite;
        // Without a sprite the bar keeps its former height, and Show derives the offset from that.
        if (sprite is not null) _topBarImage.RectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, sprite.Region.Height / 2f);
    }

    private IEnumerator EntranceNextFrame()
    {
        yield return null;
        PlayAnimation();
    }

    /// <summary>
    /// A negative top padding adds to the height to be fitted: 900 with a padding of −75 counts as
    /// 975.
    /// </summary>
    private float PopupFittingScale() => FittingScale(RectTransform.Height - _verticalLayout.Padding.Top);

    private void SetTopPadding()
    {
        var padding = _verticalLayout.Padding;
        // Replaces only the top value. The cast drops the fraction towards zero, so −62.5 becomes
        // −62.
        _verticalLayout.Padding = new RectOffset(padding.Left, padding.Right, (int)_portraitHeaderOffset, padding.Bottom);
    }
}
