/*
 * Plays the daily challenge end to end in a real window whose wall clock is pinned, so the day ids
 * and texts it expects are fixed. The constructor swaps the process-wide clock and preference
 * store before a test builds its GameWindow, and Dispose puts the clock back. Each test then
 * repeats one cycle: find a control, turn its centre into window pixels, send X input, run frames
 * until the game settles, and compare the open panels. Input takes effect only while frames run,
 * so a check straight after a click would see the old state. For the deal itself, PatienceSolver
 * plans the moves from the live board and Play turns each into a click or a drag.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Storage;
using Platform.Time;
using Platform.Tweening;
using Platform.UI.Rects;
using Tavrin.App;
using Tavrin.Board;
using Tavrin.Board.Cards;
using Tavrin.Build;
using Tavrin.DailyChallenge;
using Tavrin.UI.DailyChallenge;
using Tavrin.UI.DailyChallenge.Calendar;
using Tavrin.UI.DailyChallenge.Calendar.Brimsey;
using Tavrin.UI.EndGame;
using Tavrin.Utilities;
using Place = App.Tests.PatienceSolver.Place;
using ReserveCell = Tavrin.Board.Tavrin;
using Type = Tavrin.UI.DailyChallenge.DailyChallengePanelType;

namespace App.Tests;

/// <summary>
/// The daily challenge in the window with real X input: the calendar from the toolbar, a past day's deal
/// played and won by clicks and drags, the trophy popup, then the end-of-game screen; the developer
/// menu opened by circles drawn with the mouse; each screen photographed.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class DailyChallengeWindowTests : IDisposable
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    /// <summary>
    /// The expected values hang on this date: the 5th is day cell 4, the 2nd has the id 20260302,
    /// and March's 31 days give the trophy text "1/31". Moving it means changing those too.
    /// </summary>
    private static readonly DateTimeOffset Today = new(2026, 3, 5, 10, 0, 0, TimeSpan.Zero);
    private readonly GameProcessState state = new("daily");
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the clock from before
    /// the swap.
    /// </summary>
    private readonly TimeProvider previousClock = WallClock.Provider;

    public DailyChallengeWindowTests()
    {
        // Must come before a GameWindow is built, because the calendar selects its opening day
        // from this clock.
        WallClock.Provider = new ManualWallClock(Today, TimeZoneInfo.Utc);
        var store = new MemoryPreferenceStore();
        store.SetInt(MostrelPreferencesKeys.AcceptedTosPP, 1);
        // No automatic moves (their one-time switch-on counts as done): every move of the deal is a click.
        store.SetString(MostrelPreferencesKeys.Settings, "10000");
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        // xUnit makes a new instance for each test, so each starts from this fresh store: no day
        // solved and the tutorial not yet seen.
        StoredPreferences.Current = store;
    }

    public void Dispose()
    {
        WallClock.Provider = previousClock;
        state.Dispose();
    }

    /// <summary>
    /// Follows one past day through the whole flow: calendar, deal, trophy popup, results, then
    /// back to the calendar and the trophy room. Each stage starts from the panels the one before
    /// left open, so the steps can't be reordered.
    /// </summary>
    [Fact]
    public void A_past_day_opened_from_the_toolbar_is_won_by_clicks_and_its_trophy_popup_leads_to_the_results()
    {
        using var host = new DesktopHost(GameWindow.Title, 450, 800);
        var game = new GameWindow(host);
        RunUntilStill(game);
        var window = XdoTool.WindowOfThisProcess();
        var daily = Canvas(host);

        XdoTool.ClickAt(window, Centre(host, Find(host, "Daily Challenge")));
        RunUntilStill(game);
        Assert.Equal([Type.HowToPlayPopUp, Type.CalendarPanel], Open(daily));
        host.SaveScreenshot(Path.Combine(Shots, "daily-calendar-tutorial.png"));
        var tutorial = (HowToPlayPopUp)daily.Panel(Type.HowToPlayPopUp);
        var pages = tutorial._scrollableTabView.GetBehaviour<RectTransform>()!;
        // Drags 180 pixels leftwards, from 90 right of the centre to 90 left of it, which turns
        // the tutorial to tab index 1.
        XdoTool.DragFromTo(window, Centre(host, pages) + new Vector2(90, 0), Centre(host, pages) - new Vector2(90, 0));
        RunUntilStill(game);
        Assert.Equal(1, tutorial._scrollableTabView.CurrentTab);
        XdoTool.ClickAt(window, Centre(host, tutorial._closeButton));
        RunUntilStill(game);
        Assert.Equal([Type.CalendarPanel], Open(daily));
        host.SaveScreenshot(Path.Combine(Shots, "daily-calendar.png"));

        var calendar = (CalendarPanel)daily.Panel(Type.CalendarPanel);
        // The day views are in date order, so the index is the day less one: cells[4] is the 5th
        // and cells[1] the 2nd.
        var cells = calendar._calendarView.MonthView.DayViews.Cast<BrimseyDayView>().ToList();
        Assert.True(cells[4].IsSelected, "today, the 5th, is selected on opening");
        XdoTool.ClickAt(window, Centre(host, cells[1]._button));
        RunUntilStill(game);
        Assert.True(cells[1].IsSelected);
        Assert.Equal("Mar: 2", calendar._selectedDateText.Text);
        XdoTool.ClickAt(window, Centre(host, calendar._playButton));
        RunUntilStill(game);
        Assert.Empty(Open(daily));
        var coordinator = DailyChallengeCoordinator.MainCoordinator!;
        Assert.Equal(20260302, coordinator.ActiveDayId);
        // The day's deal is asked for by the negated day id, and the board must have been dealt
        // from the seed the coordinator returns for it.
        Assert.Equal(coordinator.GetDeckFromSeed(-20260302), game.Board.GameEngine.GetSeedNumber());

        PlayToTheEnd(game, window);
        var shownAt = Stopwatch.StartNew();
        // Waits for the popup itself as well as for the tweens: a run of tween-free frames could
        // also occur before it opens.
        RunFor(game, 10, () => daily.Panel(Type.TrophyPopUp).IsActive() && TweenEngine.For(host.Scene).ActiveCount == 0);
        var trophy = (TrophyPopUp)daily.Panel(Type.TrophyPopUp);
        Assert.Equal(TrophyPopUpType.Progress, trophy.TrophyType);
        Assert.Equal("1/31", trophy._monthlyProgressView._progressText.Text);
        Assert.True(DailyChallengeManager.Instance.MonthlyProgressKeeper.GetDailyProgressFromDayId(20260302));
        host.SaveScreenshot(Path.Combine(Shots, "daily-trophy-popup.png"));

        var endGame = host.Scene.Roots.Select(r => r.GetBehaviour<EndGameCanvas>()).Single(c => c is not null)!;
        Assert.False(endGame.IsShown);
        XdoTool.ClickAt(window, Centre(host, trophy._mainButton));
        // This one stopwatch times the rest of the test: the later thresholds of 5.5, 6.5, 7.5 and
        // 8 seconds count from this click, not from the step before. Going from 4.5 to 5.5 takes
        // about one second, which fits the two-second limit of that wait.
        var clicked = Stopwatch.StartNew();
        // The results count up over four seconds; a best row's arrow swings on after.
        RunFor(game, 10, () => endGame.IsShown && clicked.Elapsed > TimeSpan.FromSeconds(4.5));
        Assert.Empty(Open(daily));
        host.SaveScreenshot(Path.Combine(Shots, "daily-results.png"));

        // The calendar again, from the results' menu: the day is solved now, and a solved day replays.
        var panel = endGame._portraitPanel;
        XdoTool.ClickAt(window, Centre(host, panel._playButton));
        // The daily button belongs to the menu that the play button opens, so the menu must be
        // active before the next click.
        RunFor(game, 2, () => panel._menuObject.ActiveSelf && clicked.Elapsed > TimeSpan.FromSeconds(5.5));
        XdoTool.ClickAt(window, Centre(host, panel._dailyButton));
        RunFor(game, 2, () => daily.Panel(Type.CalendarPanel).IsActive() && clicked.Elapsed > TimeSpan.FromSeconds(6.5));
        Assert.Equal([Type.CalendarPanel], Open(daily));
        // Reads the cell fetched at the first opening, so this relies on the calendar keeping its
        // day views when it opens again.
        Assert.Equal(BrimseyDayState.CompletedPlayable, cells[1].State);
        XdoTool.ClickAt(window, Centre(host, calendar._trophyRoomButton));
        RunFor(game, 2, () => daily.Panel(Type.TrophyRoomPanel).IsActive() && clicked.Elapsed > TimeSpan.FromSeconds(7.5));
        Assert.Equal([Type.TrophyRoomPanel], Open(daily));
        host.SaveScreenshot(Path.Combine(Shots, "daily-trophy-room.png"));
        XdoTool.Key(window, "Escape");
        RunFor(game, 2, () => daily.Panel(Type.CalendarPanel).IsActive() && clicked.Elapsed > TimeSpan.FromSeconds(8));
        Assert.Equal([Type.CalendarPanel], Open(daily));
    }

    /// <summary>
    /// Draws the gesture point by point, then follows the menu's button to the popup and closes
    /// both.
    /// </summary>
    [Fact]
    public void Two_circles_drawn_with_the_mouse_open_the_developer_menu_whose_button_shows_the_no_connection_popup()
    {
        using var host = new DesktopHost(GameWindow.Title, 450, 800);
        var game = new GameWindow(host, BuildType.DEBUG);
        RunUntilStill(game);
        var window = XdoTool.WindowOfThisProcess();
        var menu = host.Scene.Roots.Select(r => r.GetBehaviour<DailyChallengeDebugCanvas>()).Single(m => m is not null)!;
        Assert.False(menu._buttonParent.ActiveSelf);

        // The press is at angle 0 on a circle of radius 150 around (225, 400), the middle of the
        // 450x800 window.
        XdoTool.MouseDown(window, new Vector2(225 + 150, 400));
        game.RunFrame();
        // 60 steps of 12 degrees make 720 degrees, two full turns. Step 1 lands near (371.7,
        // 431.2).
        for (var step = 1; step <= 60; step++)
        {
            var angle = step * 12f * MathF.PI / 180;
            XdoTool.MoveTo(window, new Vector2(225, 400) + 150 * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            // A frame after each move lets the game see that point; without it several moves could
            // merge into one and the circle would lose its shape.
            game.RunFrame();
        }

        XdoTool.MouseUp();
        RunUntilStill(game);
        Assert.True(menu._buttonParent.ActiveSelf);
        host.SaveScreenshot(Path.Combine(Shots, "daily-developer-menu.png"));

        var noConnection = menu._buttonParent.Children.Single(c => c.Name == "No Connection PP (UI Only)");
        XdoTool.ClickAt(window, Centre(host, noConnection.GetBehaviour<RectTransform>()!));
        RunUntilStill(game);
        var daily = Canvas(host);
        Assert.Equal([Type.EventPopUp], Open(daily));
        var popup = (EventPopUp)daily.Panel(Type.EventPopUp);
        Assert.Equal("No connection", popup._headerText.Text);
        XdoTool.ClickAt(window, Centre(host, menu._buttonParent.Children.Single(c => c.Name == "Hide").GetBehaviour<RectTransform>()!));
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "daily-event-popup.png"));
        XdoTool.ClickAt(window, Centre(host, popup._mainButton));
        RunUntilStill(game);
        Assert.Empty(Open(daily));
    }

    /// <summary>
    /// The tutorial may be open as well on a first visit, so the two panels are looked for with
    /// Contains and not as an exact list. One Escape must then close whatever is open.
    /// </summary>
    [Fact]
    public void A_short_landscape_window_asks_for_a_taller_one_over_the_calendar()
    {
        using var host = new DesktopHost(GameWindow.Title, 960, 540);
        var game = new GameWindow(host);
        RunUntilStill(game);
        var window = XdoTool.WindowOfThisProcess();
        XdoTool.ClickAt(window, Centre(host, Find(host, "Daily Challenge")));
        RunUntilStill(game);
        var daily = Canvas(host);
        Assert.Contains(Type.LandscapeWarningPanel, Open(daily));
        Assert.Contains(Type.CalendarPanel, Open(daily));
        host.SaveScreenshot(Path.Combine(Shots, "daily-landscape-warning.png"));
        XdoTool.Key(window, "Escape");
        RunUntilStill(game);
        Assert.Empty(Open(daily));
    }

    /// <summary>Solves the laid-out deal and plays it: taps to the foundations, drags for everything else.</summary>
    private static void PlayToTheEnd(GameWindow game, string window)
    {
        var board = game.Board;
        // The solver gets each column from bottom to top as raw card indexes. Cards count from 1
        // to 52, so 0 is free to mean an empty cell.
        var moves = PatienceSolver.Solve(
            board.tableaus.Select(t => (IReadOnlyList<int>)ColumnCards(t).Select(c => c.GetRawIndex()).ToList()).ToList(),
            board.tavrins.Select(t => t.GetLastCard()?.GetRawIndex() ?? 0).ToList());
        Assert.True(moves is not null, "the solver found no line for the day's deal");
        // Flights at five times their speed: the moves stay real clicks, the test stays short.
        game.Host.Scene.Clock.TimeScale = 5;
        try
        {
            foreach (var move in moves)
            {
                Play(game, window, move);
                RunUntilStill(game);
                // The game may be won before the planned moves run out, and a leftover move would
                // then look for a card that is no longer in its place.
                if (board.BoardState == BoardState.BoardStateWon) break;
            }
        }
        finally
        {
            // Runs even when a move fails, so the clock does not stay at five times its speed.
            game.Host.Scene.Clock.TimeScale = 1;
        }

        Assert.Equal(BoardState.BoardStateWon, board.BoardState);
    }

    /// <summary>
    /// Expects the board to stand just as the solver had it before this move, which is why the
    /// caller lets the board settle between moves.
    /// </summary>
    private static void Play(GameWindow game, string window, PatienceSolver.Move move)
    {
        var board = game.Board;
        var camera = Camera.Main!;
        // Count is the number of cards that move together: with 3, [^3] picks the lowest card of
        // the run, and the two on it come along.
        var card = move.From == Place.Cell
            ? board.tavrins[move.FromIndex].GetLastCard()!
            : ColumnCards(board.tableaus[move.FromIndex])[^move.Count];
        var from = camera.WorldToScreen(card.Owner.WorldPosition + new Vector3(card.boxCollider2D.Offset, 0));
        // A click leaves the choice of foundation to the game, so the move's target index is not
        // used here.
        if (move.To == Place.Foundation)
        {
            XdoTool.ClickAt(window, from);
            return;
        }

        var drop = move.To == Place.Cell
            ? board.tavrins[move.ToIndex].Owner.WorldPosition
            : board.tableaus[move.ToIndex].GetNextCardPositionForCard(card);
        // Measured from the card's position, not from the point where it is gripped. The pointer
        // keeps its offset within the card, so the card itself ends on the drop point.
        var shift = camera.WorldToScreen(drop) - camera.WorldToScreen(card.Owner.WorldPosition);
        XdoTool.DragFromTo(window, from, from + shift);
    }

    /// <summary>
    /// Lists a column from bottom to top: the closed cards, then the open ones by following the
    /// chain from the first. With no open card the chain is null and the closed cards are the whole
    /// list.
    /// </summary>
    private static List<Card> ColumnCards(Tableau column)
    {
        var cards = column.getInactiveCards().ToList();
        for (var c = column.getActiveCards(); c is not null; c = c.followingCard) cards.Add(c);
        return cards;
    }

    private static DailyChallengeCanvas Canvas(DesktopHost host) =>
        host.Scene.Roots.Select(r => r.GetBehaviour<DailyChallengeCanvas>()).Single(c => c is not null)!;

    /// <summary>
    /// Sorted by enum value, so expected lists must be written in that order, whatever the order on
    /// screen.
    /// </summary>
    private static List<Type> Open(DailyChallengeCanvas canvas) => canvas.Panels.Values.Where(p => p.IsActive()).Select(p => p.PanelType).Order().ToList();

    /// <summary>
    /// Takes the first match, parents before their children, and throws if there is none. Inactive
    /// objects are searched too.
    /// </summary>
    private static RectTransform Find(DesktopHost host, string name) =>
        host.Scene.Roots.SelectMany(Descendants).First(o => o.Name == name).GetBehaviour<RectTransform>()!;

    private static IEnumerable<SceneObject> Descendants(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Descendants));

    private static Vector2 Centre(DesktopHost host, Platform.Scenes.Behaviour control) => Centre(host, control.GetBehaviour<RectTransform>()!);

    /// <summary>
    /// UI rectangles measure y upwards and the X window downwards, so y is flipped: in a window 800
    /// high, 700 becomes 100.
    /// </summary>
    private static Vector2 Centre(DesktopHost host, RectTransform rect)
    {
        var c = rect.WorldRect.Center;
        return new Vector2(c.X, host.Scene.Screen.Height - c.Y);
    }

    /// <summary>
    /// Tests the condition before the first frame, so one that already holds runs no frame. The
    /// limit is real time, untouched by the pinned clock or the scene's time scale.
    /// </summary>
    private static void RunFor(GameWindow game, double limitSeconds, Func<bool> done)
    {
        var deadline = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(game.RunFrame());
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(limitSeconds), $"the window did not get there in {limitSeconds} s");
        }
    }

    private static void RunUntilStill(GameWindow game)
    {
        var tweens = TweenEngine.For(game.Host.Scene);
        var still = 0;
        // Needs five checks in a row without a tween; one active tween sets the count back to 0.
        // The first check precedes any frame, so at least four frames run, which gives input just
        // sent time to start its animation.
        RunFor(game, 20, () => (still = tweens.ActiveCount == 0 ? still + 1 : 0) >= 5);
    }
}
