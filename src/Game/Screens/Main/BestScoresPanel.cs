/*
 * Fills in the figures of a finished game and switches the record markers beside them. The marker
 * captions are set once at start; UpdatePanel then only toggles the marker objects and rewrites
 * the three value texts, so it can be called again for a later game.
 */
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Widgets;
using Tavrin.Board.Score;
using Tavrin.Statistics;

namespace Tavrin.UI;

/// <summary>A won game's time, score and moves, each marked "best" when it beat the record.</summary>
public sealed class BestScoresPanel : Behaviour
{
    internal SceneObject? _bestTime;
    internal SceneObject? _bestScore;
    internal SceneObject? _bestMoves;
    internal Label? _bestTimeText;
    internal Label? _bestScoreText;
    internal Label? _bestMovesText;
    internal Label? _bestTimeIndicatorText;
    internal Label? _bestScoreIndicatorText;
    internal Label? _bestMovesIndicatorText;

    protected override void OnStart()
    {
        var best = Localization.Get("Best");
        foreach (var label in new[] { _bestTimeIndicatorText, _bestScoreIndicatorText, _bestMovesIndicatorText })
            if (label is not null) label.Text = best;
    }

    public void UpdatePanel(GameEndStats stats, CurrentGameScore score)
    {
        // The stats decide the markers and the score supplies the values; the two arguments must
        // describe the same game, as nothing here compares them.
        _bestTime?.SetActive(stats.IsBestDuration);
        _bestScore?.SetActive(stats.IsBestScore);
        _bestMoves?.SetActive(stats.IsBestMoveCount);
        if (_bestTimeText is not null) _bestTimeText.Text = ScoreTexts.Time(score.Duration);
        if (_bestScoreText is not null) _bestScoreText.Text = ScoreTexts.Score(score.Score);
        if (_bestMovesText is not null) _bestMovesText.Text = ScoreTexts.Moves(score.MoveCount);
    }
}
