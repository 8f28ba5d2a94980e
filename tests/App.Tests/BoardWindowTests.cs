/*
 * Runs the game twice over one preferences file and checks that the second window shows the board
 * the first one left. The first run is photographed as dealt, played with three taps and
 * photographed again; the second is photographed as soon as it is still. Boards are compared as
 * text while each game is alive, and as pixels once both windows are closed. Columns picks the
 * points to sample, and IsTable and SameShare judge the colours found there.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.Files;
using Platform.Hosting;
using Platform.Storage;
using Tavrin.App;
using Tavrin.Board.Cards;
using Tavrin.Board.Engine;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;
using static App.Tests.GameWindowSteps;
using Color = Platform.Drawing.Color;

namespace App.Tests;

/// <summary>The game in its window: a dealt board on screen, played by pointer, the same board after a restart.</summary>
[Collection(nameof(WindowCollection))]
public sealed class BoardWindowTests : IDisposable
{
    // Screenshots stay beside the test binaries so they can be looked at.
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly GameProcessState state = new("board");

    public void Dispose() => state.Dispose();

    [Fact]
    public void The_game_shows_a_dealt_board_plays_by_pointer_and_shows_the_same_board_after_a_restart()
    {
        // Both runs open this same path, which is how the board gets from one to the other.
        var preferences = Path.Combine(state.Folder, FilePreferenceStore.FileName);
        var dealt = Path.Combine(Shots, "board-dealt.png");
        var played = Path.Combine(Shots, "board-played.png");
        var restarted = Path.Combine(Shots, "board-restarted.png");
        // Declared outside the first window's block because the pixel checks need them after that
        // window is gone.
        List<(Vector2 Centre, Vector2 Half)> lastCards;
        List<Vector2> gaps;
        string layoutBeforeQuit;

        StoredPreferences.Current = new FilePreferenceStore(preferences);
        using (var host = new DesktopHost(GameWindow.Title, 960, 720))
        {
            var game = new GameWindow(host);
            RunUntilStill(game);
            // Taken from the same still board that Columns measures next. After the taps those
            // points would no longer fit the picture.
            host.SaveScreenshot(dealt);
            (lastCards, gaps) = Columns(game);

            var moves = 0;
            for (var column = 0; column < 3; column++)
            {
                // Read afresh on each pass, since an earlier tap may have moved cards onto or off
                // this column.
                var card = game.Board.tableaus[column].GetLastCard()!;
                var at = Camera.Main!.WorldToScreen(card.Owner.WorldPosition);
                // Press and release each get a frame of their own, so the game can see the pointer
                // down before it goes up.
                host.Input.PointerDown(at);
                game.RunFrame();
                host.Input.PointerUp(at);
                game.RunFrame();
                RunUntilStill(game);
                // A running total for the game, so the last reading covers all three taps.
                moves = game.Board.GameEngine.GetCurrentGameScore().MoveCount;
            }

            Assert.True(moves >= 3, $"three taps on column ends should move cards, {moves} moves were made");
            layoutBeforeQuit = Layout(game.Board.CreateGameShadowBoard());
            host.SaveScreenshot(played);
        }

        MostrelMessenger.ClearRegistrations(); // a new process starts with an empty bus
        // A new store object on the old path, so the second run starts from what was saved in the
        // file.
        StoredPreferences.Current = new FilePreferenceStore(preferences);
        using (var host = new DesktopHost(GameWindow.Title, 960, 720))
        {
            var game = new GameWindow(host);
            RunUntilStill(game);
            host.SaveScreenshot(restarted);
            Assert.Equal(layoutBeforeQuit, Layout(game.Board.CreateGameShadowBoard()));

            // With no screen open, Escape leaves the game.
            host.Input.PressBackKey();
            game.RunFrame();
            game.RunFrame();
            Assert.True(game.QuitRequested);
        }

        using (var shot = new Screenshot(dealt))
        {
            // One entry for each column; a missing one would leave its card unchecked by the loop
            // below.
            Assert.Equal(8, lastCards.Count);
            foreach (var (centre, half) in lastCards)
                Assert.True(WhiteShare(shot, centre, half) > 0.5, $"a card face should show around {centre}");
            foreach (var gap in gaps)
                Assert.True(IsTable(shot.At(gap.X, gap.Y)), $"the table should show between columns at {gap}, found {shot.At(gap.X, gap.Y)}");
        }

        // Both runs logged into the data folder, each flushing its last line on quit.
        var log = string.Concat(Directory.GetFiles(state.Folder, GameLoggerConfig.Prefix + "*.log").Order().Select(File.ReadAllText));
        // One line for each of the two runs, counted over the joined text of the log files.
        Assert.Equal(2, Occurrences(log, " | I | Application did start\n"));
        Assert.Equal(2, Occurrences(log, " | I | Application did quit\n"));

        using var before = new Screenshot(played);
        using var after = new Screenshot(restarted);
        // At 960 by 720, SameShare samples 320 by 240 points, which is 76,800, so fewer than 384
        // of them may differ.
        Assert.True(SameShare(before, after) > 0.995, "the restarted window should show the board as it was left");
    }

    /// <summary>
    /// Splitting gives one piece more than there are matches: "aXbXc" split at X has three pieces,
    /// so two matches.
    /// </summary>
    private static int Occurrences(string text, string part) => text.Split(part).Length - 1;

    /// <summary>
    /// Writes every pile in a fixed order, with a column's closed cards before the slash and its
    /// open ones after. Equal texts therefore mean the same cards in the same places.
    /// </summary>
    private static string Layout(GameShadowBoard board) => string.Join(" | ",
        board.foundations.Select(f => string.Join(' ', f.foundation))
            .Concat(board.tavrins.Select(t => string.Join(' ', t.tavrin)))
            .Concat(board.tableaus.Select(t => string.Join(' ', t.closeCards) + " / " + string.Join(' ', t.openCards))));

    private static (List<(Vector2, Vector2)> LastCards, List<Vector2> Gaps) Columns(GameWindow game)
    {
        var camera = Camera.Main!;
        // Half a card's size, turned from world units into screen pixels.
        var half = new Vector2(Card.GetHalfWidth(), Card.GetHalfHeight()) * camera.PixelsPerUnit;
        var cards = new List<(Vector2, Vector2)>();
        var gaps = new List<Vector2>();
        var columns = game.Board.tableaus;
        for (var i = 0; i < columns.Count; i++)
        {
            // Shrinking the half size to 0.8 keeps the sampled area off the card's edges.
            cards.Add((camera.WorldToScreen(columns[i].GetLastCard()!.Owner.WorldPosition), half * 0.8f));
            // The first column has no left neighbour, so eight columns give seven gaps.
            if (i == 0) continue;
            // Halfway between two columns, a card height below their tops: the table shows there.
            var a = columns[i - 1].Owner.WorldPosition;
            var b = columns[i].Owner.WorldPosition;
            gaps.Add(camera.WorldToScreen((a + b) / 2 - new Vector3(0, Card.CardSize.Y, 0)));
        }

        return (cards, gaps);
    }

    /// <summary>
    /// Green must lead both other channels by more than 0.1, which a white or grey pixel cannot do.
    /// </summary>
    private static bool IsTable(Color c) => c.G > c.R + 0.1f && c.G > c.B + 0.1f;

    private static double SameShare(Screenshot a, Screenshot b)
    {
        // Checked first, because the loops use one picture's size to index both.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var (same, all) = (0, 0);
        // A step of 3 both ways reads about one pixel in nine.
        for (var x = 0; x < a.Width; x += 3)
        {
            for (var y = 0; y < a.Height; y += 3)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                all++;
                // Each channel may differ by just under 0.03, about 7 steps out of 255, so slight
                // shading differences still count as the same.
                if (MathF.Abs(p.R - q.R) < 0.03f && MathF.Abs(p.G - q.G) < 0.03f && MathF.Abs(p.B - q.B) < 0.03f) same++;
            }
        }

        return (double)same / all;
    }
}
