/*
 * Configures and animates a message popup whose look depends on the event type it is given.
 * SetEventType comes first: it fills the texts, stores both button actions, turns on one artwork
 * block and records how high that block reaches. Show then leaves the popup invisible while
 * RebuildLayout lets the layout settle, and PlayAnimation sets the padding and starts the
 * entrance. The recorded height feeds both the padding and the scale used on a landscape Android
 * phone, and OnOrientationChanged works the two out again while the popup is open.
 */
using System.Collections;
using System.Text;
using Platform.Localisation;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Tavrin.UI.DailyChallenge.Calendar;
using Tavrin.Utilities;

namespace Tavrin.UI.DailyChallenge;

/// <summary>
/// The message box of daily-challenge events (a new challenge, a special event, an event over, no
/// connection, something new): artwork, header, sentences and one or two buttons. The main button runs
/// the primary action, the later button the secondary one.
/// </summary>
public sealed class EventPopUp : DailyChallengePopUpBase
{
    public const float MinHeaderFontSize = 44.0f;
    public const float MinHeaderHeight = 80.0f;

    internal SceneObject _specialEventObject = null!;
    internal SceneObject _dailyChallengeObject = null!;
    internal SceneObject _eventOverObject = null!;
    internal SceneObject _noInternetObject = null!;
    internal SceneObject _customizationObject = null!;
    internal Image _topImage = null!;
    internal VerticalLayoutGroup _verticalLayout = null!;
    internal Label _headerText = null!;
    internal Label _contentText = null!;
    internal Label _mainButtonText = null!;
    internal Label _laterButtonText = null!;
    internal Button _mainButton = null!;
    internal Button _laterButton = null!;
    private Action? _primaryButtonAction;
    private Action? _secondaryButtonAction;
    internal Sequence _hideToButtonSeq;
    private float _topImageOffset;
    private Routine? layoutRoutine;
    private bool listening;

    public float TopImageOffset => _topImageOffset;

    public bool HasSecondaryAction => _secondaryButtonAction is not null;

    public override void Init()
    {
        base.Init();
        _laterButtonText.Text = Localization.Get("Later");
        // Both listeners read the action fields at the moment of the tap, so SetEventType can swap
        // the actions without subscribing again. A null action makes the tap do nothing, and
        // neither listener hides the popup; that is left to the action.
        _mainButton.OnClick.AddListener(() => _primaryButtonAction?.Invoke());
        _laterButton.OnClick.AddListener(() => _secondaryButtonAction?.Invoke());
        // The flag keeps the popup to one orientation subscription and tells OnDestroy whether
        // there is one to remove.
        if (listening) return;
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) MostrelMessenger.RemoveListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        listening = false;
    }

    /// <summary>Texts, artwork and buttons for a type; a value outside the five is refused after the artwork went off.</summary>
    public void SetEventType(EventPopUpType type, Action? primaryButtonAction, Action? secondaryButtonAction)
    {
        // The keys contain the enum member's name, as in
        // DailyChallengeEventPopUpHeader_NoInternet, so renaming a member changes which text is
        // looked up.
        _headerText.Text = Localization.Get($"DailyChallengeEventPopUpHeader_{type:G}");
        _contentText.Text = Paragraphs(Localization.Get($"DailyChallengeEventPopUpContent_{type:G}"));
        FitHeader();
        _primaryButtonAction = primaryButtonAction;
        _secondaryButtonAction = secondaryButtonAction;
        // The same popup is reused for different types, so the block of the previous type must go
        // off before the new one comes on.
        foreach (var block in Blocks()) block.SetActive(false);

        SceneObject chosen;
        switch (type)
        {
            case EventPopUpType.DailyChallenge:
                SetButtons("Play", laterShown: true);
                chosen = _dailyChallengeObject;
                break;
            case EventPopUpType.SpecialEvent:
                // The secondary action decides both things here: with one the popup offers Play
                // and Later, without one it is a plain notice with a single Okay.
                SetButtons(secondaryButtonAction is not null ? "Play" : "Okay", laterShown: secondaryButtonAction is not null);
                chosen = _specialEventObject;
                break;
            case EventPopUpType.EventOver:
                SetButtons("Okay", laterShown: false);
                chosen = _eventOverObject;
                break;
            case EventPopUpType.NoInternet:
                SetButtons("Okay", laterShown: false);
                chosen = _noInternetObject;
                break;
            case EventPopUpType.Customization:
                SetButtons("TryNow", laterShown: true);
                chosen = _customizationObject;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "An event popup shows one of the five event types.");
        }

        chosen.SetActive(true);
        // An artwork 300 high at Y 40 records 340; over a top image 280 high, TopOffset then gives
        // 60. A block without a rectangle records 0 and so never counts as overhanging.
        var rect = chosen.GetBehaviour<RectTransform>();
        _topImageOffset = rect is null ? 0 : rect.Height + rect.AnchoredPosition.Y;
    }

    /// <summary>Opens the popup with its content: the layout settles over two frames, then it pops in.</summary>
    public override void Show()
    {
        base.Show();
        RegisterBackKey();
        // Showing the popup again during the two-frame wait restarts the wait; otherwise both
        // routines would reach PlayAnimation and start the entrance twice.
        if (layoutRoutine is { IsRunning: true }) layoutRoutine.Stop();
        layoutRoutine = StartRoutine(RebuildLayout(PlayAnimation));
    }

    public override void Hide()
    {
        base.Hide();
        _hideToButtonSeq.Kill();
        UnregisterBackKey();
    }

    public override void HandleBackButton()
    {
        // Back goes through a button, so it takes the same path as a tap: the later choice if
        // there is a secondary action, else the main one.
        if (_secondaryButtonAction is not null) _laterButton.Tap();
        else _mainButton.Tap();
    }

    /// <summary>How far the artwork reaches above the top image; 0 when it does not.</summary>
    public float TopOffset() => Math.Max(_topImageOffset - _topImage.RectTransform.Height, 0);

    public void PlayAnimation()
    {
        var landscapePhone = IsAndroidLandscapePhone();
        ApplyPadding(landscapePhone);
        PlayFadeInAnimation(landscapePhone ? PopupFittingScale() : 1);
    }

    /// <summary>
    /// The step runs a frame after the forced rebuild, so PlayAnimation measures heights that come
    /// from the new texts and artwork.
    /// </summary>
    public IEnumerator RebuildLayout(Action step)
    {
        yield return null;
        LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform);
        yield return null;
        step();
    }

    public void OnOrientationChanged(MostrelOrientation orientation)
    {
        if (!IsActive()) return;
        // Ends a running entrance at full opacity and scale 1, which is already right for
        // everything but a landscape Android phone; only that case gets a fitting scale below.
        KillAnimation();
        var landscapePhone = IsAndroidLandscapePhone();
        if (landscapePhone)
        {
            var scale = PopupFittingScale();
            Owner.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        }

        ApplyPadding(landscapePhone);
    }

    /// <summary>Each sentence on its own line, a blank line between them, a line break after the last.</summary>
    public static string Paragraphs(string text)
    {
        var sentences = CalendarUtils.GetSentences(text);
        var builder = new StringBuilder();
        for (var i = 0; i < sentences.Length; i++)
        {
            builder.Append(sentences[i]).Append('\n');
            if (i < sentences.Length - 1) builder.Append('\n');
        }

        return builder.ToString();
    }

    /// <summary>
    /// Takes the top padding out of the height and puts the artwork's overhang in. Height 1300 with
    /// padding 60 and overhang 60 stays 1300; under a reference height of 750, FittingScale returns
    /// (750 - 100) / 1300 = 0.5.
    /// </summary>
    private float PopupFittingScale() => FittingScale(RectTransform.Height - _verticalLayout.Padding.Top + TopOffset());

    private void ApplyPadding(bool landscapePhone)
    {
        var offset = (int)TopOffset();
        // An overhang of 60 gives a top padding of 60 on a landscape Android phone, making room
        // for the artwork, and -30 elsewhere, pulling the content up. Integer division drops the
        // half, so 61 also gives -30.
        _verticalLayout.Padding = new RectOffset(0, 0, landscapePhone ? offset : -offset / 2, 0);
    }

    private void FitHeader()
    {
        // The height is measured at this fixed size with auto-sizing off, so the result does not
        // depend on the size the previous header ended up with. Auto-sizing returns once the box
        // is set.
        _headerText.FontSize = MinHeaderFontSize;
        _headerText.EnableAutoSizing = false;
        var rect = _headerText.RectTransform;
        // A header wrapping to 132 units gets a box of 132, while one needing only 50 still gets
        // 80.
        var height = Math.Max(_headerText.GetPreferredValues(rect.Width, 0).Y, MinHeaderHeight);
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        if (_headerText.GetBehaviour<LayoutElement>() is { } element) element.PreferredHeight = height;
        _headerText.EnableAutoSizing = true;
    }

    private void SetButtons(string mainKey, bool laterShown)
    {
        _mainButtonText.Text = Localization.Get(mainKey);
        _laterButton.Owner.SetActive(laterShown);
    }

    private SceneObject[] Blocks() => [_specialEventObject, _dailyChallengeObject, _eventOverObject, _noInternetObject, _customizationObject];
}
