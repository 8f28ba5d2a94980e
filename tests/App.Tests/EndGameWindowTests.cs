/*
 * Plays the last move of a nearly won game in a real window and follows it through the results
 * panel to the next deal, once for each orientation. The test writes a saved game and its figures
 * into a preference store, makes that store the process-wide one, and only then creates the
 * window, which restores the game from it. Frames advance only when the helpers run them, so each
 * tap or resize is followed by a wait on a condition with a time limit. Positions are measured
 * while the window is open, and the saved screenshots are checked at those positions after it has
 * closed.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI.Widgets;
using Raylib_cs;
using Tavrin.App;
using Tavrin.Board;
using Tavrin.Board.Engine;
using Tavrin.UI.EndGame;
using Tavrin.Utilities;
using Color = Platform.Drawing.Color;
using Image = Platform.UI.Widgets.Image;

namespace App.Tests;

/// <summary>A board one tap from a win: the winning tap by pointer, the end-of-game results in the window, then Next Deal.</summary>
[Collection(nameof(WindowCollection))]
public sealed class EndGameWindowTests : IDisposable
{
    /// <summary>
    /// Raw indexes run from 1 to 52 with thirteen cards to a suit, so 13 is the last card of the
    /// first suit.
    /// </summary>
    private const int KingOfSpades = 13;
    private static readonly Color NextDealGreen = Color.FromHex("#2E9D55");
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly GameProcessState state = new("endgame");

    public void Dispose() => state.Dispose();

    [Theory]
    [InlineData(960, 720, "landscape")]
    [InlineData(540, 960, "portrait")]
    public void A_won_game_shows_its_results_and_Next_Deal_deals_a_new_board(int width, int height, string name)
    {
        var results = Path.Combine(Shots, $"endgame-results-{name}.png");
        var dealt = Path.Combine(Shots, $"endgame-next-deal-{name}.png");
        var resized = Path.Combine(Shots, $"endgame-results-{name}-shorter.png");
        var store = new FilePreferenceStore(Path.Combine(state.Folder, FilePreferenceStore.FileName));
        store.SetInt(MostrelPreferencesKeys.AcceptedTosPP, 1);
        // Two minutes in, 51 moves made: the restored game's figures.
        store.SetInt(MostrelPreferencesKeys.GameDuration, 125);
        store.SetInt(MostrelPreferencesKeys.GameScore, 14650);
        store.SetInt(MostrelPreferencesKeys.GameMoveCount, 51);
        new GamePersistentStore(store).SaveGame(4242, OneTapFromWinning(), new GameActionList());
        // No automatic moves (and their one-time switch-on counts as done), so the tap wins.
        store.SetString(MostrelPreferencesKeys.Settings, "10000");
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        // The window's scene reads its settings and terms from the process-wide store.
        StoredPreferences.Current = store;
        // The two points are declared outside the window's block because the screenshots are
        // sampled at them once the window is gone.
        Vector2 nextDealAt, bodyAt;
        EndGamePanel panel;

        using (var host = new DesktopHost(GameWindow.Title, width, height))
        {
            var game = new GameWindow(host);
            var screen = host.Scene.Roots.Select(r => r.GetBehaviour<EndGameCanvas>()).Single(c => c is not null)!;
            RunUntilStill(game);
            var king = game.Board.CardFromRawIndex(KingOfSpades)!;
            // The camera's result goes to the pointer as it is; rectangles of the interface need
            // the vertical flip done in Centre.
            Tap(game, Camera.Main!.WorldToScreen(king.Owner.WorldPosition));
            Assert.Equal(BoardState.BoardStateWon, game.Board.BoardState);

            RunFor(game, 5, () => screen.IsShown);
            panel = screen._landscapePanel.Owner.ActiveSelf ? screen._landscapePanel : screen._portraitPanel;
            // The window's shape decides which of the two panels is active, and the case's name
            // says which one that must be.
            Assert.Equal(name == "portrait", panel._isPortraitPanel);
            // The three rows count up from one second after the show, a second each.
            var shownAt = Stopwatch.StartNew();
            // The rows finish counting four seconds after the show, and 4.5 leaves half a second
            // to spare. Up to 19 tweens may still be running, so this wait does not ask for a
            // still window as RunUntilStill does.
            RunFor(game, 10, () => shownAt.Elapsed > TimeSpan.FromSeconds(4.5) && TweenEngine.For(host.Scene).ActiveCount < 20);
            var won = game.Board.GameEngine.GetCurrentGameScore();
            // The expected figures are read from the engine after the win, because the winning tap
            // comes on top of the stored ones.
            Assert.Equal(
                [EndGameStat.GetConvertedString(won.Duration, StatDataType.Time), won.Score.ToString(), won.MoveCount.ToString()],
                [panel._time._valueText.Text, panel._score._valueText.Text, panel._move._valueText.Text]);
            // The test stored no earlier records, so this first win is the best in each row.
            Assert.Equal(["Best time", "Best score", "Fewest moves"],
                [panel._time._contentText.Text, panel._score._contentText.Text, panel._move._contentText.Text]);
            host.SaveScreenshot(results);

            // A quarter shorter, the same orientation: the results card fits the window again.
            Raylib.SetWindowSize(width, height * 3 / 4);
            // 960 by 720 becomes 960 by 540, and 540 by 960 becomes 540 by 720, so neither case
            // changes orientation. The scene takes up the new height as frames run, hence the
            // wait.
            RunFor(game, 5, () => host.Scene.Screen.Height == height * 3 / 4);
            // A few more frames let the layout follow the new height before it is captured and
            // measured.
            for (var i = 0; i < 3; i++) game.RunFrame();
            host.SaveScreenshot(resized);
            var cardBox = panel._statsObject.GetBehaviour<Image>()!.RectTransform.WorldRect;
            // World rectangles count upwards from the window's bottom edge at 0; one unit of slack
            // at either end allows for rounding.
            Assert.True(cardBox.Y >= -1 && cardBox.YMax <= host.Scene.Screen.Height + 1,
                $"the results card ({cardBox.Y:F0} to {cardBox.YMax:F0}) should fit the window of {host.Scene.Screen.Height} after the resize");
            Assert.Same(panel, screen._landscapePanel.Owner.ActiveSelf ? screen._landscapePanel : screen._portraitPanel);

            // Measured after the resize, because the tap and both sampled screenshots use the
            // shorter window's layout.
            nextDealAt = Centre(host, panel._nextDealButton.GetBehaviour<Image>()!);
            bodyAt = Centre(host, panel._statsObject.GetBehaviour<Image>()!) + new Vector2(0, 5);
            var seed = game.Board.GameEngine.GetSeedNumber();

            Tap(game, nextDealAt);
            Assert.False(screen.IsShown);
            RunUntilStill(game);
            host.SaveScreenshot(dealt);
            Assert.Equal(BoardState.BoardStatePlaying, game.Board.BoardState);
            Assert.NotEqual(seed, game.Board.GameEngine.GetSeedNumber());
            // A new deal lays the whole pack out in the tableaus; before the win they held a
            // single card.
            Assert.Equal(52, game.Board.tableaus.Sum(t => t.CardsAmount()));
        }

        using (var shot = new Screenshot(resized))
        {
            // This and the later shot are sampled at the same pixel, twelve below the button's
            // centre, so the two checks show the button there and then gone.
            AssertNear(NextDealGreen, shot.At(nextDealAt.X, nextDealAt.Y + 12), "the Next Deal button");
            var card = shot.At(bodyAt.X - 60, bodyAt.Y);
            Assert.True(card.R > 0.8f && card.G > 0.8f, $"the results card should show light at {bodyAt}, found {card}");
        }

        using var after = new Screenshot(dealt);
        var where = after.At(nextDealAt.X, nextDealAt.Y + 12);
        // A clear difference in green or blue is enough to show that the button has gone.
        Assert.True(MathF.Abs(where.G - NextDealGreen.G) > 0.1f || MathF.Abs(where.B - NextDealGreen.B) > 0.1f,
            $"the Next Deal button should be gone from {nextDealAt}, found {where}");
    }

    /// <summary>
    /// Builds the position one move from the end: the foundations hold 1 to 12, 14 to 26, 27 to 39
    /// and 40 to 52, which is 51 cards, and the missing 13 lies open in the first tableau. The
    /// other seven tableaus and the four tavrins are added empty.
    /// </summary>
    private static GameShadowBoard OneTapFromWinning()
    {
        var board = new GameShadowBoard();
        foreach (var first in new[] { 1, 14, 27, 40 })
        {
            var count = first == 1 ? 12 : 13;
            board.foundations.Add(new GameShadowFoundation { foundation = Enumerable.Range(first, count).ToList() });
        }

        for (var i = 0; i < 4; i++) board.tavrins.Add(new GameShadowTavrin());
        for (var i = 0; i < 8; i++) board.tableaus.Add(new GameShadowTableau());
        board.tableaus[0].openCards.Add(KingOfSpades);
        return board;
    }

    /// <summary>
    /// Turns the centre of a rectangle measured from the bottom into a pointer position measured
    /// from the top. In a window 540 high, a box at 100 with height 40 has its centre at 120, which
    /// becomes 420.
    /// </summary>
    private static Vector2 Centre(DesktopHost host, Image image)
    {
        var box = image.RectTransform.WorldRect;
        return new Vector2(box.X + box.Width / 2, host.Scene.Screen.Height - (box.Y + box.Height / 2));
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees the pointer down before it
    /// sees it up.
    /// </summary>
    private static void Tap(GameWindow game, Vector2 at)
    {
        game.Host.Input.PointerDown(at);
        game.RunFrame();
        game.Host.Input.PointerUp(at);
        game.RunFrame();
    }

    /// <summary>
    /// Runs frames until the condition holds. It is tested before the first frame, so one that
    /// already holds runs none; a frame that returns false or a passed limit fails the test.
    /// </summary>
    private static void RunFor(GameWindow game, double limitSeconds, Func<bool> done)
    {
        var deadline = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(game.RunFrame());
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(limitSeconds),
                $"the window did not get there in {limitSeconds} s ({TweenEngine.For(game.Host.Scene).ActiveCount} tweens running)");
        }
    }

    private static void RunUntilStill(GameWindow game)
    {
        var tweens = TweenEngine.For(game.Host.Scene);
        var still = 0;
        // Five checks in a row must find no active tween, and any activity starts the count again:
        // 0, 0, 3, 0 active gives 1, 2, 0, 1. This bridges the short gaps between one animation
        // and the next.
        RunFor(game, 20, () => (still = tweens.ActiveCount == 0 ? still + 1 : 0) >= 5);
    }

    /// <summary>
    /// Channels run from 0 to 1, so each may differ by just under a tenth; alpha is not compared.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) < 0.1f && Math.Abs(expected.G - actual.G) < 0.1f && Math.Abs(expected.B - actual.B) < 0.1f,
            $"{what} should be {expected}, found {actual}");
}
