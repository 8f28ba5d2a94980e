/*
 * Fills one recycled month row from its record. UpdateCell writes the texts, starts the progress
 * bar, works out the tier with TierOf and from it picks the big cup, its background and whether
 * bar or congratulations show. The same view serves many months in turn, so whatever depends on
 * the month has to be set at each call.
 */
using System.Globalization;
using Platform.Drawing;
using Platform.Localisation;
using Platform.UI.Scrolling;
using Platform.UI.Widgets;
using Tavrin.DailyChallenge;
using Image = Platform.UI.Widgets.Image;

namespace Tavrin.UI.DailyChallenge;

/// <summary>A month row of the trophy room: name, wins over days, progress bar, and the big cup of the tier reached.</summary>
public sealed class TrophyRoomMonthCellView : ListCellView
{
    public enum Tier
    {
        None = 0,
        Bronze = 1,
        Silver = 2,
        Gold = 3,
    }

    /// <summary>24 sprites each: months 1..12 of the even-year art, then of the odd-year art.</summary>
    internal List<Sprite> _deactiveTrophies = [];
    internal List<Sprite> _bronzeTrophies = [];
    internal List<Sprite> _silverTrophies = [];
    internal List<Sprite> _goldTrophies = [];
    internal Image _bigTrophy = null!;
    internal Image _bigTrophyBackground = null!;
    internal Sprite? _bigTrophyActiveBackground;
    internal Sprite? _bigTrophyDeactiveBackground;
    internal Label _monthTitleText = null!;
    internal Label _monthProgressText = null!;
    internal MonthlyProgressView _monthlyProgressView = null!;
    internal Label _congratulationsText = null!;
    private TrophyMonth? _trophyMonth;
    private bool titled;

    public TrophyMonth? TrophyMonth => _trophyMonth;

    public Tier ShownTier { get; private set; }

    protected override void OnEnable()
    {
        if (titled) return;
        _congratulationsText.Text = Localization.Get("TrophyPopUpHeader_Congratulations");
        titled = true;
    }

    /// <summary>
    /// Makes every clone look up the congratulations text in its own first OnEnable, whatever the
    /// template's flag was.
    /// </summary>
    protected override void OnCloned() => titled = false;

    public void UpdateCell(TrophyRoomMonth? row)
    {
        if (row is null) return;
        var record = _trophyMonth = row.TrophyMonth;
        _monthTitleText.Text = MonthIdHelper.GetMonthNameFromMonthId(record.monthId);
        _monthProgressText.Text = record.totalWin.ToString(CultureInfo.CurrentCulture) + "/" + record.totalDays.ToString(CultureInfo.CurrentCulture);
        var month = MonthIdHelper.GetMonthFromMonthId(record.monthId);
        var year = MonthIdHelper.GetYearFromMonthId(record.monthId);
        _monthlyProgressView.SetProgress(record.totalWin, record.bronzeTrophyLimit, record.silverTrophyLimit, record.totalDays);
        _monthlyProgressView.SetMonth(month, year);

        var tier = ShownTier = TierOf(record);
        var list = tier switch
        {
            Tier.Bronze => _bronzeTrophies,
            Tier.Silver => _silverTrophies,
            Tier.Gold => _goldTrophies,
            _ => _deactiveTrophies,
        };
        var index = MonthlyProgressView.CupIndex(month, year);
        // March is entry 2 in 2020 and entry 14 in 2021. An index outside the list leaves the cup
        // the view already had.
        if (index >= 0 && index < list.Count) _bigTrophy.Sprite = list[index];
        _bigTrophyBackground.Sprite = tier == Tier.None ? _bigTrophyDeactiveBackground : _bigTrophyActiveBackground;
        // Set both ways, since the view may last have shown a gold month. Hiding the bar also
        // stops the animations SetProgress has just started, through its OnDisable.
        _monthlyProgressView.Owner.SetActive(tier != Tier.Gold);
        _congratulationsText.Owner.SetActive(tier == Tier.Gold);
    }

    /// <summary>The tier a month reached, by "below" thresholds: bronze from its limit, silver from its limit, gold for every day.</summary>
    public static Tier TierOf(TrophyMonth month)
    {
        ArgumentNullException.ThrowIfNull(month);
        // The tests build on each other and expect bronze ≤ silver ≤ days. With 7, 14 and 31, 6
        // wins give None, 7 Bronze, 14 Silver and 31 Gold.
        if (month.totalWin < month.bronzeTrophyLimit) return Tier.None;
        if (month.totalWin < month.silverTrophyLimit) return Tier.Bronze;
        return month.totalWin < month.totalDays ? Tier.Silver : Tier.Gold;
    }
}
