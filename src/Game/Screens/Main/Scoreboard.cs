/*
 * Keeps the three counter texts in step with the game engine. A score message carries no figures:
 * it makes Refresh read the current score from the main board and pass it to the update methods.
 * Visibility is separate, driven by the scoreboard setting through the object's scale, so the
 * texts keep updating while hidden.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Widgets;
using Tavrin.Board.Score;
using Tavrin.Settings;
using Tavrin.Utilities;
using BoardBehaviour = Tavrin.Board.Board;

namespace Tavrin.UI;

/// <summary>The time, score and move counters above the board; shrunk to nothing while the scoreboard setting hides it.</summary>
public sealed class Scoreboard : Behaviour
{
    internal Label? TimeText;
    internal Label? ScoreText;
    internal Label? MoveText;

    protected override void OnCreate()
    {
        ApplyVisibility();
        MostrelMessenger.AddListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, OnSettingUpdated);
        MostrelMessenger.AddListener(MostrelMessengerEvents.ScoreUpdated, Refresh);
    }

    /// <summary>
    /// Messages only report later changes, so the first figures are read here.
    /// </summary>
    protected override void OnStart() => Refresh();

    protected override void OnDestroy()
    {
        MostrelMessenger.RemoveListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, OnSettingUpdated);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.ScoreUpdated, Refresh);
    }

    public void UpdateScoreboard(CurrentGameScore score)
    {
        UpdateDuration(score.Duration);
        UpdateScore(score.Score);
        UpdateMove(score.MoveCount);
    }

    /// <summary>
    /// Takes whole seconds: 75 gives 1 minute and 15 seconds, shown as 1:15 after the caption.
    /// </summary>
    public void UpdateDuration(int seconds)
    {
        if (TimeText is not null) TimeText.Text = ScoreTexts.Time(seconds);
    }

    public void UpdateScore(int score)
    {
        if (ScoreText is not null) ScoreText.Text = ScoreTexts.Score(score);
    }

    public void UpdateMove(int moves)
    {
        if (MoveText is not null) MoveText.Text = ScoreTexts.Moves(moves);
    }

    private void Refresh()
    {
        // With no main board the labels keep their last text.
        if (BoardBehaviour.MainBoard is { } board) UpdateScoreboard(board.GameEngine.GetCurrentGameScore());
    }

    private void OnSettingUpdated(Setting setting, bool newValue)
    {
        // The stored setting is read again and newValue ignored, so the store must already hold
        // the new value when the message goes out.
        if (setting == Setting.HideScoreboard) ApplyVisibility();
    }

    // The object stays active: the board layout leaves its height out instead.
    private void ApplyVisibility() =>
        Owner.LocalScale = ScreenSettings.Current.GetSetting(Setting.HideScoreboard) ? Vector3.Zero : Vector3.One;
}
