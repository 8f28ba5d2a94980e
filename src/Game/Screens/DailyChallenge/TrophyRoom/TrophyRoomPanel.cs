using Platform.Localisation;
using Platform.Randomness;
using Platform.UI.Scrolling;
using Platform.UI.Widgets;
using Tavrin.DailyChallenge;

namespace Tavrin.UI.DailyChallenge;

/// <summary>
/// Every month the daily challenge has recorded, oldest first under year headings, each with its wins,
/// progress bar and big cup, in a list that makes views only for the rows in sight. Rebuilt from the
/// trophy keeper at every show, opened with the newest month in view.
/// </summary>
public sealed class TrophyRoomPanel : DailyChallengePanelBase, IListViewDataSource
{
    public const float YearRowHeight = 90;
    public const float MonthRowHeight = 258;
    public const int DebugMonthCount = 96;

    internal RecycledListView Scroller = null!;
    internal TrophyRoomYearCellView TrophyRoomYearCellViewTemplate = null!;
    internal TrophyRoomMonthCellView TrophyRoomMonthCellViewTemplate = null!;
    internal Label _titleText = null!;
    internal Button _backButton = null!;
    private TrophyRoomDataSource _dataSource = new(null);
    private bool _isDebugActive;
    private bool titled;

    public TrophyRoomDataSource DataSource => _dataSource;

    private static DailyChallengeManager Manager => DailyModel.Manager;

    public override void Init()
    {
        base.Init();
        _backButton.OnClick.AddListener(BackButtonTapped);
    }

    protected override void OnEnable()
    {
        if (titled) return;
        _titleText.Text = Localization.Get("TrophyRoom");
        titled = true;
    }

    public override void Show()
    {
        base.Show();
        if (!_isDebugActive) _dataSource = new TrophyRoomDataSource(Manager.TrophyKeeper.TrophyMonths);
        Scroller.DataSource = this;
        Scroller.ReloadData(1);
        DailyChallengePersistentStore.SetNewItemAvailableInTrophyRoom(DailyModel.Store, false);
        RegisterBackKey();
        DailyChallengeCanvas.HideMainCanvas();
    }

    public override void Hide()
    {
        base.Hide();
        DailyChallengeCanvas.ShowMainCanvas();
        UnregisterBackKey();
    }

    /// <summary>Back to the calendar, not to the game.</summary>
    public void BackButtonTapped() => DailyChallengeCanvas.ShowCalendar();

    public override void HandleBackButton() => BackButtonTapped();

    public int GetNumberOfCells(RecycledListView listView) => _dataSource.Years.Count + _dataSource.Months.Count;

    public float GetCellViewSize(RecycledListView listView, int dataIndex) => _dataSource.IsIndexYear(dataIndex) ? YearRowHeight : MonthRowHeight;

    public ListCellView GetCellView(RecycledListView listView, int dataIndex, int cellIndex)
    {
        ArgumentNullException.ThrowIfNull(listView);
        if (_dataSource.IsIndexYear(dataIndex))
        {
            var year = (TrophyRoomYearCellView)listView.GetCellView(TrophyRoomYearCellViewTemplate);
            year.UpdateCell(_dataSource.GetTrophyRoomYear(dataIndex));
            return year;
        }

        var month = (TrophyRoomMonthCellView)listView.GetCellView(TrophyRoomMonthCellViewTemplate);
        month.UpdateCell(_dataSource.GetTrophyRoomMonth(dataIndex));
        return month;
    }

    /// <summary>Eight years of made-up months (February 2020 to January 2028) for the developer menu; kept until the end of the run.</summary>
    public void DebugShowAllCups()
    {
        var months = new List<TrophyMonth>(DebugMonthCount);
        for (var i = 1; i <= DebugMonthCount; i++)
        {
            months.Add(new TrophyMonth
            {
                monthId = 202001 + i + i / 12 * 88,
                bronzeTrophyLimit = 7,
                silverTrophyLimit = 14,
                totalDays = 31,
                totalWin = GameRandom.Range(0, 31),
            });
        }

        _dataSource = new TrophyRoomDataSource(months);
        _isDebugActive = true;
    }
}
