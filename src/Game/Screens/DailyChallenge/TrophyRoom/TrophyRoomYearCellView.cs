using Platform.UI.Scrolling;
using Platform.UI.Widgets;

namespace Tavrin.UI.DailyChallenge;

/// <summary>A year heading row of the trophy room.</summary>
public sealed class TrophyRoomYearCellView : ListCellView
{
    internal Label YearText = null!;

    public void UpdateCell(TrophyRoomYear? row) => YearText.Text = row?.Year ?? string.Empty;
}
