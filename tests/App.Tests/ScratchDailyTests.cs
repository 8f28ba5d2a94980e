/*
 * Walks the daily challenge screens of the game in a real 450x800 window, saving a numbered
 * picture after each settled step. Clicks and a drag go through XdoTool as X input, while later
 * screens are opened by direct calls on the canvases. Centre turns a rectangle into the window
 * point to press, and RunUntilStill lets the scene settle before the next lookup or picture. The
 * assertions cover the how-to-play tab view alone; the other steps leave pictures to be looked at.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI.Rects;
using Tavrin.App;
using Tavrin.UI.DailyChallenge;
using Tavrin.Utilities;
using static App.Tests.GameWindowSteps;

namespace App.Tests;

[Collection(nameof(WindowCollection))]
public sealed class ScratchDailyTests : IDisposable
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly GameProcessState state = new("scratch");

    public void Dispose() => state.Dispose();

    [Fact]
    public void Scratch()
    {
        var store = new MemoryPreferenceStore();
        // Stored before the GameWindow is built, so a read of this key during start-up already
        // finds 1.
        store.SetInt(MostrelPreferencesKeys.AcceptedTosPP, 1);
        StoredPreferences.Current = store;
        using var host = new DesktopHost(GameWindow.Title, 450, 800);
        var game = new GameWindow(host, Tavrin.Build.BuildType.DEBUG);
        RunUntilStill(game);
        var window = XdoTool.WindowOfThisProcess();
        // Searches whole trees, not just roots, and First throws if no object bears this name, so
        // renaming it stops the test here.
        var daily = host.Scene.Roots.SelectMany(r => All(r)).First(o => o.Name == "Daily Challenge");
        XdoTool.ClickAt(window, Centre(host, daily.GetBehaviour<RectTransform>()!));
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "scratch-1.png"));
        // GetBehaviour gives null for a root without the canvas, hence the null filter before
        // First.
        var dc = host.Scene.Roots.Select(r => r.GetBehaviour<DailyChallengeCanvas>()).First(c => c is not null)!;
        var how = (HowToPlayPopUp)dc.Panel(DailyChallengePanelType.HowToPlayPopUp);
        var log = how._scrollableTabView.Owner.AddBehaviour<DragLog>();
        // Starts 100 pixels right of the centre and ends 100 left of it: with the centre at x 225,
        // from 325 to 125.
        XdoTool.DragFromTo(window, Centre(host, how._scrollableTabView.GetBehaviour<RectTransform>()!) + new Vector2(100, 0), Centre(host, how._scrollableTabView.GetBehaviour<RectTransform>()!) - new Vector2(100, 0));
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "scratch-2.png"));
        var at = Centre(host, how._scrollableTabView.GetBehaviour<RectTransform>()!);
        // Taken once the drag has settled: the topmost hit at the view's centre must be the pages
        // object. A miss gives null, which fails the comparison instead of throwing.
        Assert.Equal("Pages", Platform.UI.Input.EventSystem.For(host.Scene).Raycast(at)?.Name);
        // One leftward drag must leave the view on index 1.
        Assert.Equal(1, how._scrollableTabView.CurrentTab);
        XdoTool.ClickAt(window, Centre(host, how._closeButton.GetBehaviour<RectTransform>()!));
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "scratch-3.png"));
        dc.ShowTrophyRoom();
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "scratch-4.png"));
        dc.DebugShowAllTrophiesInTrophyRoom();
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "scratch-5.png"));
        var debug = host.Scene.Roots.Select(r => r.GetBehaviour<DailyChallengeDebugCanvas>()).First(c => c is not null)!;
        debug.ShowTrophyPreview(10);
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "scratch-6.png"));
        debug.ShowTrophyPreview(3);
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "scratch-7.png"));
        dc.ShowEventPopUp(EventPopUpType.NoInternet);
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "scratch-8.png"));
        debug._buttonParent.SetActive(true);
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "scratch-9.png"));
    }

    private sealed class DragLog : Behaviour, Platform.UI.Input.IBeginDragHandler, Platform.UI.Input.IDragHandler, Platform.UI.Input.IEndDragHandler
    {
        public List<string> Events = [];

        public void OnBeginDrag(Platform.Input.PointerEvent e) => Events.Add("begin " + e.Position);

        public void OnDrag(Platform.Input.PointerEvent e) => Events.Add("drag " + e.Position);

        public void OnEndDrag(Platform.Input.PointerEvent e) => Events.Add("end " + e.Position);
    }

    /// <summary>
    /// Yields the object first, then its descendants depth first. The walk is lazy, so First ends
    /// it at the match.
    /// </summary>
    private static IEnumerable<SceneObject> All(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(All));

    /// <summary>
    /// World y grows upwards and window y downwards, so y is flipped: a centre at 700 in a window
    /// 800 high becomes 100.
    /// </summary>
    private static Vector2 Centre(DesktopHost host, RectTransform rect)
    {
        var c = rect.WorldRect.Center;
        return new Vector2(c.X, host.Scene.Screen.Height - c.Y);
    }
}
