/*
 * Fills and places the calendar bubble that offers a day for watched adverts. SetRewardedAdContent
 * writes the texts, picks one of two watch buttons and keeps the numbers that Offer reports; Show
 * then places the bubble above or below the cell, registers it for the back key and starts the
 * timed fade inherited from CalendarPopUp.
 */
using System.Globalization;
using System.Numerics;
using Platform.Localisation;
using Platform.UI.Rects;
using Tavrin.UI.Customization;

namespace Tavrin.UI.DailyChallenge.Calendar;

/// <summary>The calendar bubble offering a missed day for watching adverts; its watch buttons only close it (no advert is asked for).</summary>
public sealed class CalendarRewardedAdPopUp : CalendarPopUp
{
    internal RewardedAdButton _watchMultipleButton = null!;
    internal RewardedAdButton _watchSingleButton = null!;
    internal RectTransform _topArrowRectTransform = null!;
    internal float _showAboveHeightLimit = 300;
    private int _playedGameCount;
    private int _watchedAdCount;
    private int _requiredAdCount;
    private DateTime _selectedDate;

    public (int Played, int Watched, int Required, DateTime Date) Offer => (_playedGameCount, _watchedAdCount, _requiredAdCount, _selectedDate);

    protected override void OnCreate()
    {
        base.OnCreate();
        // The buttons go straight to FadeOut, so unlike the back key they do not run
        // OnDismissedOrNotInteracted.
        _watchMultipleButton.WatchButton?.OnClick.AddListener(FadeOut);
        _watchSingleButton.WatchButton?.OnClick.AddListener(FadeOut);
    }

    public void SetRewardedAdContent(int playedGameCount, int maxGameCount, int watchedAdCount, int requiredAdCount, DateTime dateTime)
    {
        // The header counts the game on offer, not the ones finished: with 1 played of 3 it ends
        // in "(2/3)".
        HeaderText.Text = string.Format(CultureInfo.CurrentCulture, "{0} ({1}/{2})", Localization.Get("DailyChallengeCalendarOffer_Header"), playedGameCount + 1, maxGameCount);
        ContentText.Text = requiredAdCount > 1
            ? Localization.Format("DailyChallengeCalendarOffer_ContextPlural", requiredAdCount)
            : Localization.Get("DailyChallengeCalendarOffer_ContextSingle");
        // The two conditions are exact opposites for whole numbers, so one button shows at a time;
        // a count of 0 or 1 gives the single one.
        _watchSingleButton.Owner.SetActive(requiredAdCount < 2);
        _watchMultipleButton.Owner.SetActive(requiredAdCount > 1);
        _watchSingleButton.SetWatchText(Localization.Get("Watch"));
        _watchMultipleButton.SetWatchText(string.Format(CultureInfo.CurrentCulture, "{0}/{1}", watchedAdCount, requiredAdCount));
        _playedGameCount = playedGameCount;
        _watchedAdCount = watchedAdCount;
        _requiredAdCount = requiredAdCount;
        _selectedDate = dateTime;
    }

    /// <summary>Above the cell when it lies high enough, else below it with the upper arrow; one arrow shows.</summary>
    public override void Show(int dayNumber, float x, float y, bool showCrown)
    {
        // The base call clamps the bubble sideways into the container; the code below keeps that X
        // and settles only the height and the arrows.
        base.Show(dayNumber, x, y, showCrown);
        var cx = PopUpRectTransform.AnchoredPosition.X;
        // The distance from zero decides, whatever the sign. With the default limit of 300, y =
        // -350 puts the bubble above, at -310 for an offset of 40.
        var above = Math.Abs(y) >= _showAboveHeightLimit;
        if (above)
        {
            PopUpRectTransform.AnchoredPosition = new Vector2(cx, y + PopUpYOffset);
        }
        else
        {
            // The bubble's own height is taken off as well: y = -100, offset 40 and height 200
            // give -340.
            PopUpRectTransform.AnchoredPosition = new Vector2(cx, y - PopUpYOffset - PopUpRectTransform.Height);
            // x - cx undoes the sideways clamp so the arrow still points at the cell, and the
            // negated offset mirrors the lower arrow's height.
            _topArrowRectTransform.AnchoredPosition = new Vector2(x - cx, -ArrowYOffset);
        }

        ArrowRectTransform.Owner.SetActive(above);
        _topArrowRectTransform.Owner.SetActive(!above);
        _watchMultipleButton.UpdateAdButtonState();
        _watchSingleButton.UpdateAdButtonState();
        ConnectorImageHelper.FadeInOut(ShowDuration, true);
        BackButtonHandler.Register(this);
        FadeInOut();
    }
}
