/*
 * Shows a short message with a date when the play event arrives on the messenger. The bar switches
 * its own object off at creation and relies on that subscription to be woken: ShowInfo hides the
 * event timer by broadcast, sets the text, activates the object, restarts the fade and asks for a
 * layout rebuild one frame later.
 */
using System.Collections;
using System.Globalization;
using Platform.Localisation;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Tavrin.Utilities;

namespace Tavrin.UI.DailyChallenge.Calendar;

/// <summary>A bar that fades in with a message and a date for a few seconds.</summary>
public sealed class DailyChallengeInfoBar : Behaviour
{
    /// <summary>
    /// The member names are part of the localisation keys built in ShowInfo, so renaming one
    /// changes the key that is looked up.
    /// </summary>
    public enum InfoTpe
    {
        Play = 0,
        Resume = 1,
    }

    internal Label _infoText = null!;
    internal CanvasGroup _canvasGroup = null!;
    internal float _showDuration = 3;
    private Sequence _fadeSequence;
    private bool listening;

    protected override void OnCreate()
    {
        MostrelMessenger.AddListener<DateTime>(MostrelMessengerEvents.DailyChallengeInfoBarPlayShouldBeShown, ShowPlayInfo);
        MostrelMessenger.AddListener<DateTime>(MostrelMessengerEvents.DailyChallengeInfoBarResumeShouldBeShown, ShowResumeInfo);
        listening = true;
        Owner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // OnCreate sets the flag after both subscriptions, so without it there is nothing to undo.
        if (!listening) return;
        MostrelMessenger.RemoveListener<DateTime>(MostrelMessengerEvents.DailyChallengeInfoBarPlayShouldBeShown, ShowPlayInfo);
        MostrelMessenger.RemoveListener<DateTime>(MostrelMessengerEvents.DailyChallengeInfoBarResumeShouldBeShown, ShowResumeInfo);
        listening = false;
    }

    public void ShowPlayInfo(DateTime date) => ShowInfo(date, InfoTpe.Play);

    public void ShowResumeInfo(DateTime date)
    {
    }

    public void ShowInfo(DateTime date, InfoTpe type)
    {
        MostrelMessenger.Broadcast(MostrelMessengerEvents.DailyChallengeHideSpecialEventTimer);
        // Play gives the key "DailyChallengeInfoBar_Play"; the date follows after a space in the
        // short format of the current culture.
        _infoText.Text = Localization.Get($"DailyChallengeInfoBar_{type:G}") + string.Format(CultureInfo.CurrentCulture, " {0:d}", date);
        Owner.SetActive(true);
        _canvasGroup.Alpha = 0;
        // A repeated call drops the running fade and starts again from transparent, so the message
        // gets its full time.
        _fadeSequence.Kill();
        var tweens = TweenEngine.For(Scene);
        // Nothing follows the last fade, so the object stays active at zero alpha afterwards.
        _fadeSequence = tweens.Sequence()
            .Append(tweens.Fade(_canvasGroup, 1, 0.3f))
            .AppendInterval(_showDuration)
            .Append(tweens.Fade(_canvasGroup, 0, 0.3f));
        StartRoutine(RebuildNextFrame());
    }

    private IEnumerator RebuildNextFrame()
    {
        // Waits one frame after the text change before the label's layout is rebuilt.
        yield return null;
        LayoutRebuilder.ForceRebuildLayoutImmediate(_infoText.RectTransform);
    }
}
