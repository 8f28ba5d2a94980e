/*
 * Announces a special event by fading a text group and a dark tint in and out together.
 * SetPopUpState is the entry: it asks ShouldShowPopUp whether the coordinator's event start stamp
 * differs from the one kept in the store, and if so saves the new stamp and plays the sequence.
 * The caller's callback runs when that sequence completes, or at once when nothing is played, so a
 * caller can chain its next step on it either way.
 */
using Platform.Localisation;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Tavrin.DailyChallenge;
using Tavrin.Utilities;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI.DailyChallenge.Calendar;

/// <summary>A one-off announcement of a special event over a dark tint, shown once per event stamp.</summary>
public sealed class CalendarEventActivePopUp : Behaviour
{
    internal SceneObject _eventActivePopUpObject = null!;
    internal CanvasGroup _eventActivePopUpCanvasGroup = null!;
    internal Label _eventActivePopUpHeaderText = null!;
    internal Label _eventActivePopUpContentText = null!;
    internal Image _tintImage = null!;
    internal Color _tintColor = new(0, 0, 0, 0.6f);
    private Sequence _eventActiveSequence;
    private bool listening;

    protected override void OnCreate()
    {
        _eventActivePopUpHeaderText.Text = Localization.Get("DailyChallengeEventPopUpHeader_SpecialEvent").ToUpper(System.Globalization.CultureInfo.CurrentCulture);
        _eventActivePopUpContentText.Text = Localization.Get("DailyChallengeEventActivePopUp_Content");
        MostrelMessenger.AddListener(MostrelMessengerEvents.DailyChallengeSpecialEventTimerUpdate, OnTimerUpdate);
        listening = true;
    }

    protected override void OnDestroy()
    {
        // The flag is set only after OnCreate has subscribed, so removal is skipped when there is
        // nothing to remove.
        if (listening) MostrelMessenger.RemoveListener(MostrelMessengerEvents.DailyChallengeSpecialEventTimerUpdate, OnTimerUpdate);
        listening = false;
    }

    /// <summary>
    /// A missing coordinator or stamp counts as 0. The stamps are compared for difference, not for
    /// order, so an event with an earlier start than the stored one also qualifies.
    /// </summary>
    public bool ShouldShowPopUp() =>
        (DailyChallengeCoordinator.MainCoordinator?.SpecialEventStartTimeStamp ?? 0) != DailyChallengePersistentStore.GetLastEventPopUpShowedSpecialEventTimeStamp(DailyModel.Store);

    public void SetPopUpState(bool on, Action? callback)
    {
        if (ShouldShowPopUp())
        {
            // Stored before the animation starts, so from here on ShouldShowPopUp returns false
            // for this event, even if the popup is cut short.
            DailyChallengePersistentStore.SetLastEventPopUpShowedSpecialEventTimeStamp(DailyModel.Store, DailyChallengeCoordinator.MainCoordinator?.SpecialEventStartTimeStamp ?? 0);
            _eventActiveSequence.Kill();
            if (on)
            {
                var tweens = TweenEngine.For(Scene);
                _tintImage.Owner.SetActive(true);
                _eventActivePopUpObject.SetActive(true);
                // Both start fully transparent, because the objects are already active during the
                // opening 0.75 second wait.
                _tintImage.Color = Color.Clear;
                _eventActivePopUpCanvasGroup.Alpha = 0;
                // Join runs the tint beside the group's fade, so the whole run lasts 0.75 + 0.5 +
                // 3.5 + 0.5 = 5.25 seconds.
                _eventActiveSequence = tweens.Sequence()
                    .AppendInterval(0.75f)
                    .Append(tweens.Fade(_eventActivePopUpCanvasGroup, 1, 0.5f))
                    .Join(tweens.Color(_tintImage, _tintColor, 0.5f))
                    .AppendInterval(3.5f)
                    .Append(tweens.Fade(_eventActivePopUpCanvasGroup, 0, 0.5f))
                    .Join(tweens.Color(_tintImage, Color.Clear, 0.5f))
                    .OnComplete(() =>
                    {
                        _tintImage.Owner.SetActive(false);
                        _eventActivePopUpObject.SetActive(false);
                        callback?.Invoke();
                    });
                return;
            }
        }

        // Reached when the stamp was already shown or when on is false: both objects go off and
        // the callback runs without delay.
        _tintImage.Owner.SetActive(false);
        _eventActivePopUpObject.SetActive(false);
        callback?.Invoke();
    }

    public void UpdateRemainingText()
    {
    }

    private void OnTimerUpdate()
    {
    }
}
