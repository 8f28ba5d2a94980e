using System.Globalization;
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Widgets;
using Tavrin.Statistics;

namespace Tavrin.UI.Settings;

/// <summary>
/// The lifetime statistics, read again each time the popup opens; reset clears them at once. The
/// settings list and the toolbar each open their own copy.
/// </summary>
public sealed class StatsPopup : Behaviour
{
    public const int FigureCount = 6;

    private static readonly string[] KeyTexts = ["GamesWon", "GamesPlayed", "BestScore", "LeastMoves", "BestTime", "TotalTime"];

    internal Label? _statsTitle;
    internal Label[] _keys = [];
    internal Label[] _stats = [];
    internal Label? _resetText;
    internal Button? _resetButton;

    protected override void OnCreate() => _resetButton?.OnClick.AddListener(OnReset);

    protected override void OnEnable() => RefreshStats();

    protected override void OnStart()
    {
        if (_statsTitle is not null) _statsTitle.Text = Localization.Get("Stats");
        for (var i = 0; i < Math.Min(_keys.Length, KeyTexts.Length); i++) _keys[i].Text = Localization.Get(KeyTexts[i]);
        if (_resetText is not null) _resetText.Text = Localization.Get("Reset").ToUpper(CultureInfo.CurrentCulture);
    }

    public void RefreshStats()
    {
        if (_stats.Length < FigureCount) return;
        var stats = StatsKeeper.Instance;
        _stats[0].Text = stats.GamesWon().ToString(CultureInfo.InvariantCulture);
        _stats[1].Text = stats.GamesPlayed().ToString(CultureInfo.InvariantCulture);
        _stats[2].Text = stats.BestScore().ToString(CultureInfo.InvariantCulture);
        _stats[3].Text = stats.LeastMoves().ToString(CultureInfo.InvariantCulture);
        _stats[4].Text = FormattedBestTime(stats.BestTime());
        _stats[5].Text = FormattedTotalTime(stats.TotalTime());
    }

    public void OnReset()
    {
        StatsKeeper.Instance.Reset();
        RefreshStats();
    }

    /// <summary>Minutes unpadded, seconds in two digits: 59 gives "0:59", 600 gives "10:00".</summary>
    public static string FormattedBestTime(int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");

    /// <summary>Hours unpadded, minutes and seconds in two digits: 3725 gives "1:02:05".</summary>
    public static string FormattedTotalTime(int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600}:{seconds % 3600 / 60:00}:{seconds % 60:00}");
}
