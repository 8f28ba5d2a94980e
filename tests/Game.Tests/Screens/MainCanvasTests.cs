/*
 * Checks the main canvas over a running board: where the board starts, which buttons lock, what
 * the hint toast says and what the scoreboard and seed texts show. Tests that need a screen build
 * a ScreenRig, then broadcast a MostrelMessenger event or tap a rect, and read the canvas fields.
 * Two vertical directions meet here: WorldRect and BoardPlaceholderPosition count up from the
 * bottom, while screen points and drawn text count down from the top, hence the repeated height
 * minus y.
 */
using System.Drawing;
using System.Numerics;
using Platform.Drawing;
using Platform.UI.Text;
using Tavrin.HintShuffle;
using Tavrin.Settings;
using Tavrin.UI;
using Tavrin.Utilities;
using Tavrin.Utilities.Localization;
using Rect = Platform.UI.Rects.Rect;

namespace Game.Tests.Screens;

/// <summary>Where the board starts, the locks while cards fly, the hint toast and the texts of the main canvas.</summary>
public sealed class MainCanvasTests : ScreenScope
{
    /// <summary>
    /// The result is the screen height less the banner, the strip above the safe rectangle and the
    /// scaled scoreboard. In the last row that strip is 1000 − (40 + 900) = 60, so the board starts
    /// at 1000 − 0 − 60 − 50 × 1.5 = 865.
    /// </summary>
    [Theory]
    [InlineData(2400, 150, 0, 2330, 100, 2, 1980)] // 2400 − (150 + 70) − 200
    [InlineData(1280, 50, 0, 1280, 60, 1, 1170)]
    [InlineData(1280, 50, 0, 1280, 0, 1, 1230)] // scoreboard hidden
    [InlineData(1000, 0, 40, 900, 50, 1.5f, 865)] // a bottom inset does not move the top
    public void The_board_starts_below_the_banner_the_unsafe_top_and_the_scoreboard(float screenHeight, float banner, float safeY, float safeHeight, float scoreboard, float scale, float expected) =>
        Assert.Equal(expected, BoardPlaceholder.Y(screenHeight, banner, new Rect(0, safeY, 0, safeHeight), scoreboard, scale), 3);

    [Fact]
    public void The_camera_lines_the_board_up_under_the_scoreboard_and_hiding_it_moves_the_board_up_by_its_height()
    {
        // This rectangle counts y downward, so it takes 70 off the top and nothing off the bottom.
        // It is installed before the rig so that the canvas is built with it in place.
        ScreenRig.InstallSafeArea((w, h) => new RectangleF(0, 70, w, h - 70));
        var rig = new ScreenRig(1080, 1920);
        var canvas = rig.Canvas;
        var boardTop = () => Camera.Main!.WorldToScreen(Vector3.Zero).Y;

        var shown = canvas.BoardPlaceholderPosition().Y;
        Assert.Equal(1920 - (50 + 70) - MainScreen.ScoreboardHeight * 1.44f, shown, 2);
        Assert.Equal(1920 - shown, boardTop(), 1);
        // BannerHeight includes the unsafe top: 50 + 70 = 120.
        Assert.Equal(120, canvas.BannerHeight, 3);
        // The scoreboard hangs below the banner and ends where the board starts.
        var scoreboard = canvas._scoreboardRectTransform!.WorldRect;
        Assert.Equal(50 + 70, 1920 - scoreboard.YMax, 1);
        Assert.Equal(boardTop(), 1920 - scoreboard.Y, 1);

        rig.Board.Settings.UpdateSetting(Setting.HideScoreboard, true);
        rig.Board.Host.Step();

        // Hiding scales the scoreboard to zero. Its height must also leave the layout sum, or the
        // board would keep a gap below the banner.
        Assert.Equal(Vector3.Zero, canvas._scoreboardRectTransform.Owner.LocalScale);
        Assert.Equal(shown + MainScreen.ScoreboardHeight * 1.44f, canvas.BoardPlaceholderPosition().Y, 2);
        Assert.Equal(50 + 70, boardTop(), 1);
    }

    [Fact]
    public void Undo_and_the_new_game_button_lock_on_every_start_and_unlock_on_any_finish_while_the_hint_stays_free()
    {
        var rig = new ScreenRig();
        var canvas = rig.Canvas;
        bool Unlocked() => canvas._undoButton!.Enabled && canvas._newGameMenuButton!.Enabled;

        Assert.True(Unlocked());
        // Each finish has to unlock both buttons before the next pair is tried, so a lock left
        // over from one pair cannot make the next start look as if it worked.
        foreach (var (start, finish) in new[]
                 {
                     (MostrelMessengerEvents.CardDistributeAnimationDidStart, MostrelMessengerEvents.CardDistributeAnimationDidFinish),
                     (MostrelMessengerEvents.CardTargetAnimationDidStart, MostrelMessengerEvents.CardTargetAnimationDidFinish),
                     (MostrelMessengerEvents.CardWinAnimationDidStart, MostrelMessengerEvents.CardWinAnimationDidFinish),
                 })
        {
            MostrelMessenger.Broadcast(start);
            Assert.False(canvas._undoButton!.Enabled);
            Assert.False(canvas._newGameMenuButton!.Enabled);
            Assert.True(canvas._hintButton!.Enabled);
            MostrelMessenger.Broadcast(finish);
            Assert.True(Unlocked());
        }

        // No counting: two starts and one finish leave both unlocked.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.CardTargetAnimationDidStart);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.CardTargetAnimationDidStart);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.CardTargetAnimationDidFinish);
        Assert.True(Unlocked());
    }

    [Fact]
    public void A_locked_undo_button_ignores_a_tap_on_it()
    {
        var rig = new ScreenRig();
        // The last card of a column is free to be tapped; the move count checked below proves that
        // there is a move to undo.
        var card = rig.Board.Board.tableaus[0].GetLastCard()!;
        rig.Board.Tap(card);
        var moves = rig.Board.Board.GameEngine.GetCurrentGameScore().MoveCount;
        Assert.True(moves > 0);

        // Broadcast by hand, so the button is locked when the tap lands without any timing of a
        // real card flight.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.CardTargetAnimationDidStart);
        rig.Tap(rig.Canvas._undoButton!.GetBehaviour<Platform.UI.Rects.RectTransform>()!);
        rig.Board.Settle();
        Assert.Equal(moves, rig.Board.Board.GameEngine.GetCurrentGameScore().MoveCount);

        MostrelMessenger.Broadcast(MostrelMessengerEvents.CardTargetAnimationDidFinish);
        rig.Tap(rig.Canvas._undoButton!.GetBehaviour<Platform.UI.Rects.RectTransform>()!);
        rig.Board.Settle();
        Assert.Equal(moves + 1, rig.Board.Board.GameEngine.GetCurrentGameScore().MoveCount); // an undo counts as a move
    }

    /// <summary>
    /// A null custom text gives the numbered form; a custom text replaces it whole, so the 0 of 0
    /// in the second row does not show.
    /// </summary>
    [Theory]
    [InlineData(2, 5, null, "Hint 2 of 5")]
    [InlineData(0, 0, "Move a card to an empty column or cell.", "Move a card to an empty column or cell.")]
    public void The_hint_toast_shows_the_custom_text_or_the_index_of_the_hint(int index, int total, string? custom, string shown)
    {
        var rig = new ScreenRig();
        var canvas = rig.Canvas;
        Assert.False(canvas._toast!.ActiveSelf);

        MostrelMessenger.Broadcast<int, int, string?>(MostrelMessengerEvents.PresentingHint, index, total, custom);
        Assert.True(canvas._toast.ActiveSelf);
        Assert.Equal(shown, canvas._toastText!.Text);

        MostrelMessenger.Broadcast(MostrelMessengerEvents.PresentingHintEnded);
        Assert.False(canvas._toast.ActiveSelf);
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(360, 740)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_no_moves_toast_and_all_of_its_text_stay_inside_the_window(int width, int height)
    {
        var rig = new ScreenRig(width, height);
        var canvas = rig.Canvas;
        var text = GameText.Get(HintCoordinator.NoMovesKey);

        // The longest lines matter most in the narrow windows, and the text comes from its key so
        // that the check follows the wording in use.
        MostrelMessenger.Broadcast<int, int, string?>(MostrelMessengerEvents.PresentingHint, 0, 0, text);
        rig.Board.Host.Step();

        var pill = canvas._toast!.GetBehaviour<Platform.UI.Rects.RectTransform>()!.WorldRect;
        Assert.True(pill.X >= 0 && pill.XMax <= width, $"the toast spans {pill.X:F0} to {pill.XMax:F0} in a window {width} wide");
        var pieces = new List<(string Text, float Left, float Right, float Top, float Bottom)>();
        foreach (var c in rig.Board.Host.Backend.LastFrame.Commands)
        {
            // A wrapped label is drawn as several text commands, so its lines are found as drawn
            // texts that occur in the message. Texts of one or two characters are passed over, as
            // they could match by chance; should the message wrap to a line that short, the join
            // below would fail.
            if (c.Kind != DrawKind.Text || c.Text is not { Length: > 2 } piece || !text.Contains(piece, StringComparison.Ordinal)) continue;
            // Position is the top left corner counted downward, so height − y gives the top in the
            // upward units of WorldRect, and the bottom lies one text size (Radius) below it. In a
            // window 800 high, y 100 and size 30 give a top of 700 and a bottom of 670. The right
            // edge is an estimated width.
            pieces.Add((piece, c.Position.X, c.Position.X + TextMeasure.Estimate(piece, c.Radius).X, height - c.Position.Y, height - c.Position.Y - c.Radius));
        }

        // Rebuilding the whole message shows that no line was cut off or drawn twice, and that the
        // list checked next is not empty. It relies on the lines being drawn in reading order.
        Assert.Equal(text, string.Join(" ", pieces.Select(p => p.Text.Trim())));
        Assert.All(pieces, p => Assert.True(p.Left >= pill.X && p.Right <= pill.XMax && p.Top <= pill.YMax && p.Bottom >= pill.Y,
            $"'{p.Text}' ({p.Left:F0} to {p.Right:F0} across, {p.Bottom:F0} to {p.Top:F0} up) leaves the toast ({pill.X:F0} to {pill.XMax:F0}, {pill.Y:F0} to {pill.YMax:F0})"));
    }

    [Fact]
    public void The_hint_button_shows_a_hint_on_the_board_with_its_toast()
    {
        var rig = new ScreenRig();

        rig.Tap(rig.Canvas._hintButton!.GetBehaviour<Platform.UI.Rects.RectTransform>()!);

        Assert.True(rig.Canvas._toast!.ActiveSelf);
        Assert.False(string.IsNullOrEmpty(rig.Canvas._toastText!.Text));
        // The recorded call shows that the tap went through the button's click handling, which a
        // visible toast alone would not prove.
        Assert.Contains("track hint: button/clicked/-/-/-", Tavrin.Operations.OperationsRecord.Calls);
    }

    /// <summary>
    /// Minutes do not roll over into hours: 3725 = 62 × 60 + 5 reads 62:05. They also get no
    /// leading zero, unlike the result rows of the end-of-game screen.
    /// </summary>
    [Theory]
    [InlineData(59, "Time: 0:59")]
    [InlineData(600, "Time: 10:00")]
    [InlineData(3725, "Time: 62:05")]
    [InlineData(0, "Time: 0:00")]
    public void Times_show_whole_minutes_unpadded_and_seconds_with_two_digits(int seconds, string text)
    {
        var rig = new ScreenRig();
        var scoreboard = rig.Canvas._scoreboardRectTransform!.GetBehaviour<Scoreboard>()!;

        scoreboard.UpdateDuration(seconds);

        Assert.Equal(text, scoreboard.TimeText!.Text);
        // The scoreboard and the shared helper must agree, so a change of format has to reach
        // both.
        Assert.Equal(text, ScoreTexts.Time(seconds));
    }

    [Fact]
    public void The_canvas_shows_its_texts_the_seed_and_follows_the_score_and_a_new_deal()
    {
        var rig = new ScreenRig();
        var canvas = rig.Canvas;
        var scoreboard = canvas._scoreboardRectTransform!.GetBehaviour<Scoreboard>()!;
        var engine = rig.Board.Board.GameEngine;

        Assert.Equal(("Undo", "Play", "Winner"), (canvas._undoText!.Text, canvas._playText!.Text, canvas._wonLabel!.Text));
        Assert.Equal("Seed: " + engine.GetSeedNumber(), canvas._seedText!.Text);
        Assert.False(canvas._debugPanel!.ActiveSelf);

        rig.Board.Tap(rig.Board.Board.tableaus[0].GetLastCard()!);
        // The texts are compared with the engine's own score, so the test does not depend on what
        // the tapped card is worth in this deal.
        var score = engine.GetCurrentGameScore();
        Assert.Equal(("Score: " + score.Score, "Moves: " + score.MoveCount), (scoreboard.ScoreText!.Text, scoreboard.MoveText!.Text));

        // Switched on by hand, because finding it inactive after the new game would prove nothing
        // if it had not been showing.
        canvas._wonText!.SetActive(true);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        Assert.False(canvas._wonText.ActiveSelf);
        // The seed is read from the engine again, since the new deal may have replaced the one
        // compared above.
        Assert.Equal("Seed: " + engine.GetSeedNumber(), canvas._seedText.Text);
    }
}
