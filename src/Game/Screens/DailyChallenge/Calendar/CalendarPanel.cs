using System.Globalization;
using Platform.Drawing;
using Platform.Localisation;
using Platform.UI.Widgets;
using Tavrin.DailyChallenge;
using Tavrin.UI.DailyChallenge.Calendar.Brimsey;
using Tavrin.Utilities;
using Image = Platform.UI.Widgets.Image;

namespace Tavrin.UI.DailyChallenge.Calendar;

/// <summary>
/// The daily challenge's main screen: a month of the calendar with each day's state, the month's progress
/// bar, the selected day's crown, status and date, and the button that starts the selected day's deal.
/// Records are looked up by the month a date lies in, never by an offset from today, so a clock moved
/// across a month shows each month's own wins.
/// </summary>
public sealed class CalendarPanel : DailyChallengePanelBase
{
    internal Button _backButton = null!;
    internal Button _helpButton = null!;
    internal Label _headerText = null!;
    internal BrimseyCalendarView _calendarView = null!;
    internal Button _trophyRoomButton = null!;
    internal Image _trophyNotificationImage = null!;
    internal Label _trophyText = null!;
    internal MonthlyProgressView _monthlyProgressView = null!;
    internal Image _crownImage = null!;
    internal Sprite? _crownSolvedSprite;
    internal Sprite? _crownUnsolvedSprite;
    internal Label _selectedDateText = null!;
    internal Label _solveStatusText = null!;
    internal Button _playButton = null!;
    internal Image _playButtonImage = null!;
    internal Sprite? _buttonActiveSprite;
    internal Sprite? _buttonDisabledSprite;
    internal Label _playText = null!;
    internal Platform.Scenes.SceneObject _playButtonPlaySection = null!;

    private DailyChallengeCoordinator? _coordinator;
    private MonthlyProgress? _selectedMonthlyProgress;
    private DateTime _currentDateTime;
    private bool listening;

    public enum PlayButtonState
    {
        Play = 0,
        Replay = 1,
        Redeal = 2,
        NextEvent = 3,
    }

    /// <summary>The selected day; the calendar view rings the cell holding exactly this value.</summary>
    public DateTime SelectedDateTime { get; set; }

    public DateTime CurrentDateTime => _currentDateTime;

    public MonthlyProgress? SelectedMonthlyProgress => _selectedMonthlyProgress;

    public PlayButtonState? ButtonState { get; private set; }

    private static DailyChallengeManager Manager => DailyModel.Manager;

    private MonthlyProgressKeeper Keeper => Manager.MonthlyProgressKeeper;

    public override void Init()
    {
        base.Init();
        _coordinator = DailyChallengeCoordinator.MainCoordinator;
        _backButton.OnClick.AddListener(() => DailyChallengeCanvas.HideAll());
        _helpButton.OnClick.AddListener(() => DailyChallengeCanvas.ShowHowToPlayPopUp(null));
        _headerText.Text = Localization.Get("DailyChallengeEventPopUpHeader_DailyChallenge");
        _trophyRoomButton.OnClick.AddListener(() => DailyChallengeCanvas.ShowTrophyRoom());
        _trophyText.Text = Localization.Get("DailyChallengeCalendar_Trophy");
        _calendarView.Init(this);
        _calendarView.SubscribeMonthChanged(OnMonthChanged);
        _calendarView.SubscribeDaySelectionChanged(OnDaySelectionChanged);
        _playButton.OnClick.AddListener(() =>
        {
            (_coordinator ?? DailyChallengeCoordinator.MainCoordinator)?.StartNewGame(SelectedDateTime);
            DailyChallengeCanvas.HideAll();
        });
        if (listening) return;
        MostrelMessenger.AddListener(MostrelMessengerEvents.DailyChallengeSpecialEventTimerUpdate, SetSpecialEventCountDownToEndText);
        MostrelMessenger.AddListener<DateTime>(MostrelMessengerEvents.DailyChallengeRewardedAdNotReady, OnRewardedAdNotReady);
        MostrelMessenger.AddListener(MostrelMessengerEvents.DailyChallengeRewardedAdWatched, OnRewardedAdWatched);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.DailyChallengeSpecialEventTimerUpdate, SetSpecialEventCountDownToEndText);
        MostrelMessenger.RemoveListener<DateTime>(MostrelMessengerEvents.DailyChallengeRewardedAdNotReady, OnRewardedAdNotReady);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.DailyChallengeRewardedAdWatched, OnRewardedAdWatched);
        listening = false;
    }

    public override void Show()
    {
        base.Show();
        var coordinator = _coordinator ??= DailyChallengeCoordinator.MainCoordinator;
        _currentDateTime = coordinator?.Now ?? Platform.Time.WallClock.Now;
        _calendarView.SetCurrentDateTime(_currentDateTime);
        RollKeptMonths();

        var todayId = MonthIdHelper.GetDayIdFromDateTime(_currentDateTime);
        var date = _currentDateTime;
        if (Keeper.IsAlreadyWon(todayId))
        {
            // Day id 0 says no unsolved day is left in the kept months: today stays selected.
            var closest = Keeper.GetClosestDayId(todayId, todayId);
            if (closest != 0) date = MonthIdHelper.GetLocalDateTimeFromDayId(closest);
        }

        if (Manager.IsDailyChallengeFlowActive && coordinator is not null && coordinator.ActiveDayId != 0 && Keeper.IsDayIdInRange(coordinator.ActiveDayId))
            date = MonthIdHelper.GetLocalDateTimeFromDayId(coordinator.ActiveDayId);

        UpdateTrophyNotificationIcon();
        ResetCalendar(date);
        Manager.SetIsDailyButtonNotificationAvailable(0);
        RegisterBackKey();
        if (Manager.ShouldShowTutorialPopup()) DailyChallengeCanvas.ShowHowToPlayPopUp(() => Manager.DidShowTutorialPopup());
        DailyChallengeCanvas.HideMainCanvas();
    }

    public override void Hide()
    {
        base.Hide();
        _calendarView.SetGlowAnimation(false);
        UnregisterBackKey();
        DailyChallengeCanvas.ShowMainCanvas();
    }

    public override void HandleBackButton()
    {
        base.HandleBackButton();
        _backButton.Tap();
    }

    /// <summary>Selects a date and draws the page of its month.</summary>
    public void ResetCalendar(DateTime dateTime)
    {
        _selectedMonthlyProgress = RecordOf(dateTime);
        SelectedDateTime = dateTime;
        _calendarView.SetShowedDateTime(dateTime);
        OnDaySelectionChanged(dateTime);
    }

    /// <summary>After an arrow or a reset: the page and the progress bar of the shown month; the selection stays.</summary>
    public void OnMonthChanged(DateTime dateTime)
    {
        _selectedMonthlyProgress = RecordOf(dateTime);
        UpdateCalendarView();
        UpdateMonthlyProgressView(dateTime);
    }

    public void OnDaySelectionChanged(DateTime dateTime)
    {
        SelectedDateTime = dateTime;
        var record = RecordOf(dateTime);
        var solved = IsWon(record, dateTime.Day);
        _crownImage.Sprite = solved ? _crownSolvedSprite : _crownUnsolvedSprite;
        _solveStatusText.Text = Localization.Get(solved ? "DailyChallengeSolved" : "DailyChallengeUnsolved");
        _selectedDateText.Text = Localization.Get("DailyChallengeMonthAbbreviation_" + dateTime.Month.ToString(CultureInfo.InvariantCulture))
                                 + ": " + dateTime.Day.ToString(CultureInfo.CurrentCulture);
        var state = ResolveDayState(dateTime, _currentDateTime, record);
        var coordinator = _coordinator ?? DailyChallengeCoordinator.MainCoordinator;
        var activeDay = coordinator is not null && MonthIdHelper.GetDayIdFromDateTime(dateTime) == coordinator.ActiveDayId;
        if (ButtonStateFor(solved, state, activeDay, Manager.IsDailyChallengeFlowActive) is { } button) SetPlayButton(button);
    }

    /// <summary>The Play button for a day; null for a pair the table does not name (the button stays as it was).</summary>
    public static PlayButtonState? ButtonStateFor(bool solved, BrimseyDayState state, bool isActiveDay, bool flowActive)
    {
        var redeal = isActiveDay && flowActive;
        if (solved)
        {
            return state switch
            {
                BrimseyDayState.Playable or BrimseyDayState.CompletedEventPlayable or BrimseyDayState.CompletedPlayable or BrimseyDayState.CompletedUnlocked
                    => redeal ? PlayButtonState.Redeal : PlayButtonState.Replay,
                BrimseyDayState.Completed => PlayButtonState.NextEvent,
                _ => null,
            };
        }

        return state switch
        {
            BrimseyDayState.Unplayable => PlayButtonState.NextEvent,
            BrimseyDayState.Playable or BrimseyDayState.EventPlayable or BrimseyDayState.Unlocked => redeal ? PlayButtonState.Redeal : PlayButtonState.Play,
            _ => null,
        };
    }

    public void SetPlayButton(PlayButtonState buttonState)
    {
        ButtonState = buttonState;
        _playButtonPlaySection.SetActive(false);
        if (buttonState == PlayButtonState.NextEvent)
        {
            _playButtonImage.Sprite = _buttonDisabledSprite;
            _playButton.Interactable = false;
            return;
        }

        _playText.Text = Localization.Get(buttonState switch
        {
            PlayButtonState.Play => "DailyChallengePlay",
            PlayButtonState.Replay => "DailyChallengeReplay",
            _ => "Redeal",
        });
        _playButtonImage.Sprite = _buttonActiveSprite;
        _playButtonPlaySection.SetActive(true);
        _playButton.Interactable = true;
    }

    /// <summary>Won days are completed; unsolved days up to today playable; later days, and days of a month not kept, unavailable.</summary>
    public BrimseyDayState ResolveDayState(DateTime toBeResolvedDateTime, DateTime currentDateTime, MonthlyProgress? progress)
    {
        if (progress is null || progress.monthId != MonthIdHelper.GetMonthIdFromDateTime(toBeResolvedDateTime)) return BrimseyDayState.NotAvailable;
        if (IsWon(progress, toBeResolvedDateTime.Day)) return BrimseyDayState.CompletedPlayable;
        if (toBeResolvedDateTime.Day > progress.dailyProgress.Count) return BrimseyDayState.NotAvailable;
        return toBeResolvedDateTime.Date <= currentDateTime.Date ? BrimseyDayState.Playable : BrimseyDayState.NotAvailable;
    }

    public void UpdateCalendarView() => _calendarView.UpdateCalendarView(_selectedMonthlyProgress);

    public void UpdateMonthlyProgressView() => UpdateMonthlyProgressView(_calendarView.ShowedDateTime);

    public void UpdateTrophyNotificationIcon() =>
        _trophyNotificationImage.Owner.SetActive(DailyChallengePersistentStore.GetNewItemAvailableInTrophyRoom(DailyModel.Store));

    public void ShowResumeInfoBarIfNecessary()
    {
        if (!Manager.IsDailyChallengeFlowActive || _coordinator is null) return;
        MostrelMessenger.Broadcast(MostrelMessengerEvents.DailyChallengeInfoBarResumeShouldBeShown, MonthIdHelper.GetLocalDateTimeFromDayId(_coordinator.ActiveDayId));
    }

    public void OnRewardedAdWatched() => ResetCalendar(SelectedDateTime);

    public void OnRewardedAdNotReady(DateTime dateTime)
    {
    }

    public void SetSpecialEventCountDownToEndText()
    {
    }

    private void UpdateMonthlyProgressView(DateTime shown)
    {
        var record = _selectedMonthlyProgress;
        var monthId = record?.monthId ?? MonthIdHelper.GetMonthIdFromDateTime(shown);
        if (record is null)
        {
            // A month the keeper does not hold: an empty bar with the coordinator's limits.
            var coordinator = _coordinator ?? DailyChallengeCoordinator.MainCoordinator;
            _monthlyProgressView.SetProgress(0, coordinator?.BronzeCupDaysLimit ?? 10, coordinator?.SilverCupDaysLimit ?? 20, MonthIdHelper.GetDaysInMonthForMonthId(monthId));
        }
        else
        {
            _monthlyProgressView.SetProgress(record.totalWin, record.bronzeTrophyLimit, record.silverTrophyLimit, record.totalDays);
        }

        _monthlyProgressView.SetMonth(MonthIdHelper.GetMonthFromMonthId(monthId), MonthIdHelper.GetYearFromMonthId(monthId));
    }

    /// <summary>The kept record of the month a date lies in; none for a month the keeper does not hold.</summary>
    private MonthlyProgress? RecordOf(DateTime dateTime) => Keeper.GetMonthlyProgressFromMonthId(MonthIdHelper.GetMonthIdFromDateTime(dateTime));

    /// <summary>
    /// A run left open across a month's end, or a clock moved, finds the kept months out of date: they
    /// roll now as they would at the next start (a month earlier than the kept one changes nothing).
    /// </summary>
    private void RollKeptMonths()
    {
        var monthId = MonthIdHelper.GetMonthIdFromDateTime(_currentDateTime);
        if (monthId != DailyChallengePersistentStore.GetCurrentMonthId(Manager.Store) || !Manager.KeepsMonth(monthId)) Manager.RecordNewMonthId(monthId);
    }

    private static bool IsWon(MonthlyProgress? record, int day) =>
        record?.dailyProgress is { } days && day >= 1 && day <= days.Count && days[day - 1];
}
