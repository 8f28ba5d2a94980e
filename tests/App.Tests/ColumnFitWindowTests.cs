using System.Diagnostics;
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Storage;
using Tavrin.App;
using Tavrin.Board;
using Tavrin.Board.Cards;
using Tavrin.Board.Engine;
using Tavrin.UI;
using Tavrin.Utilities;
using static App.Tests.GameWindowSteps;

namespace App.Tests;

/// <summary>
/// Every column's last card in sight, as the X server shows the window: a column that would run under the
/// toolbar tightens until it ends above it, after a start, a live resize and with a long stored column, and
/// a card dropped by real X input on the tightened column lands there in sight.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class ColumnFitWindowTests : IDisposable
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly GameProcessState state = new("columnfit");
    private readonly MemoryPreferenceStore store = new();

    public ColumnFitWindowTests()
    {
        StoredPreferences.Current = store;
        // Automatic moves off: the cards stay where the test puts them.
        store.SetString(MostrelPreferencesKeys.Settings, "10000");
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
    }

    public void Dispose() => state.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_640x360_every_column_ends_whole_above_the_toolbar_after_a_start_and_after_a_live_resize(bool resized)
    {
        using var host = resized ? new DesktopHost(GameWindow.Title, 1280, 720) : new DesktopHost(GameWindow.Title, 640, 360);
        var game = new GameWindow(host);
        RunUntilStill(game);
        var window = XdoTool.WindowOfThisProcess();
        // The server reads only a window wholly on its screen.
        XdoTool.MoveWindow(window, 0, 0);
        if (resized)
        {
            XdoTool.Resize(window, 640, 360);
            RunUntilSize(game, 640, 360);
        }

        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, resized ? "columns-fit-resized-640x360.png" : "columns-fit-640x360.png"));
        AssertEveryLastCardWholeAboveTheToolbar(game, window, resized ? "after a resize to 640x360" : "started at 640x360");
    }

    [Fact]
    public void At_1280x720_a_stored_thirteen_card_column_ends_whole_above_the_toolbar_and_a_card_dropped_on_it_lands_there()
    {
        new GamePersistentStore(store).SaveGame(4242, LongColumnBoard(), new GameActionList());
        using var host = new DesktopHost(GameWindow.Title, 1280, 720);
        var game = new GameWindow(host);
        RunUntilStill(game);
        var window = XdoTool.WindowOfThisProcess();
        XdoTool.MoveWindow(window, 0, 0);
        var column = game.Board.tableaus[0];
        Assert.Equal(13, column.CardsAmount());
        host.SaveScreenshot(Path.Combine(Shots, "columns-fit-thirteen.png"));
        AssertEveryLastCardWholeAboveTheToolbar(game, window, "a stored 13-card column");

        var card = game.Board.tableaus[1].GetLastCard()!;
        Assert.Equal(RawIndex(1, 2), card.GetRawIndex());
        var camera = Camera.Main!;
        XdoTool.DragFromTo(window, camera.WorldToScreen(card.Owner.WorldPosition), camera.WorldToScreen(column.GetNextCardPositionForCard(card)));
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "columns-fit-dropped.png"));

        Assert.Same(column, card.Holder);
        Assert.Same(card, column.GetLastCard());
        AssertEveryLastCardWholeAboveTheToolbar(game, window, "a card dropped on the 13-card column");
    }

    private static void RunUntilSize(GameWindow game, int width, int height)
    {
        var clock = Stopwatch.StartNew();
        while ((game.Host.Scene.Screen.Width, game.Host.Scene.Screen.Height) != (width, height))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"the scene is {game.Host.Scene.Screen.Width}x{game.Host.Scene.Screen.Height}, not {width}x{height}");
            game.Host.WaitForNextFrame();
            Assert.True(game.RunFrame());
        }
    }

    // The foot of each column's last card, read off the X server: paper across the card's middle just inside its
    // bottom edge, which lies above the toolbar's top (the toolbar is drawn over the table, so a card under it shows none).
    private static void AssertEveryLastCardWholeAboveTheToolbar(GameWindow game, string window, string when)
    {
        var shown = WindowCapture.Of(window);
        var camera = Camera.Main!;
        var screenHeight = game.Host.Scene.Screen.Height;
        Assert.Equal((game.Host.Scene.Screen.Width, screenHeight), (shown.Width, shown.Height));
        var toolbarTop = screenHeight - MainCanvas.ScreenCanvas!._toolbar!.RectTransform.WorldRect.YMax;
        var half = new Vector2(Card.GetHalfWidth(), Card.GetHalfHeight()) * camera.PixelsPerUnit;
        for (var i = 0; i < game.Board.tableaus.Count; i++)
        {
            if (game.Board.tableaus[i].GetLastCard() is not { } card) continue;
            var centre = camera.WorldToScreen(card.Owner.WorldPosition);
            var foot = (int)MathF.Floor(centre.Y + half.Y) - 2;
            var (paper, all) = (0, 0);
            for (var x = (int)(centre.X - half.X * 0.4f); x <= (int)(centre.X + half.X * 0.4f); x++)
            {
                all++;
                if (IsPaper(shown.At(x, foot))) paper++;
            }

            Assert.True(paper >= all * 0.6, $"{when}: column {i + 1}'s last card should show its foot at y {foot}, {paper} of {all} pixels there are paper");
            Assert.True(foot < toolbarTop, $"{when}: column {i + 1}'s last card ends at {centre.Y + half.Y:0.#} px, the toolbar starts at {toolbarTop:0.#} px");
        }
    }

    private static bool IsPaper(uint rgb) => (rgb >> 16 & 0xFF) > 0xD0 && (rgb >> 8 & 0xFF) > 0xD0 && (rgb & 0xFF) > 0xD0;

    // Raw index by suit group (spades, clubs, hearts, diamonds) and rank (1 ace to 13 king).
    private static int RawIndex(int group, int rank) => group * 13 + rank;

    /// <summary>
    /// Column 1: four kings and a queen below a run from the jack of hearts down to the three of hearts, 13 cards.
    /// The other 39 cards lie in columns 2 to 8, aces buried; column 2 ends in the two of clubs, which fits on the three.
    /// </summary>
    private static GameShadowBoard LongColumnBoard()
    {
        var board = new GameShadowBoard();
        for (var i = 0; i < 4; i++) board.foundations.Add(new GameShadowFoundation());
        for (var i = 0; i < 4; i++) board.tavrins.Add(new GameShadowTavrin());
        const int S = 0, C = 1, H = 2, D = 3;
        var below = new List<int> { RawIndex(S, 13), RawIndex(H, 13), RawIndex(D, 13), RawIndex(S, 12) };
        var run = new List<int> { RawIndex(H, 11), RawIndex(C, 10), RawIndex(H, 9), RawIndex(C, 8), RawIndex(H, 7), RawIndex(C, 6), RawIndex(H, 5), RawIndex(C, 4), RawIndex(H, 3) };
        board.tableaus.Add(new GameShadowTableau { closeCards = below, openCards = run });
        var two = RawIndex(C, 2);
        var used = below.Concat(run).Append(two).ToHashSet();
        // Aces first, so each lies at the bottom of its column.
        var rest = Enumerable.Range(1, 52).Where(c => !used.Contains(c)).OrderBy(c => c % 13 == 1 ? 0 : 1).ThenBy(c => c).ToList();
        for (var column = 0; column < 7; column++)
        {
            var cards = rest.Where((_, k) => k % 7 == column).ToList();
            if (column == 0) cards.Add(two);
            board.tableaus.Add(new GameShadowTableau { closeCards = cards[..^1], openCards = [cards[^1]] });
        }

        return board;
    }
}
