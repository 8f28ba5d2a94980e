/*
 * Prepares stored preferences, builds a ScreenRig on them, finds the canvas in its scene and then
 * listens on the message bus. Tests act through Tap, Drag, Wheel, OpenCalendar and Win, which
 * drive the scene's input, coordinator or progress keeper, and read the results from Open, Events
 * and the typed panel properties. Preferences must be in the store before the screen is built, so
 * they are passed to the constructor. Events sent during the build are not recorded, as the
 * listeners come after it.
 */
using System.Numerics;
using Game.Tests.Play;
using Platform.Storage;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Tavrin.DailyChallenge;
using Tavrin.UI.DailyChallenge;
using Tavrin.UI.DailyChallenge.Calendar;
using Tavrin.Utilities;

namespace Game.Tests.Screens.DailyChallenge;

/// <summary>
/// The game's scene with its daily-challenge screens on a headless host; taps through the pointer, the
/// device's date chosen by the test (10 a.m. on 5 March 2026 unless told), the bus events the screens send recorded.
/// </summary>
internal sealed class DailyRig
{
    /// <summary>
    /// The first name must stay first: its event carries a bool and is registered on its own, while
    /// the constructor's Skip(1) treats the rest as events without arguments.
    /// </summary>
    public static readonly string[] Heard =
    [
        MostrelMessengerEvents.MainCanvasVisibilityChanged, MostrelMessengerEvents.ShouldShowBannerAd, MostrelMessengerEvents.ShouldHideBannerAd,
        MostrelMessengerEvents.NewGameClicked, MostrelMessengerEvents.EndGamePanelHide, MostrelMessengerEvents.EndGamePanelShow,
    ];

    public DailyRig(int width = BoardRig.PortraitWidth, int height = BoardRig.PortraitHeight, DateTime? today = null, bool tutorialSeen = true, Action<MemoryPreferenceStore>? stored = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(MostrelPreferencesKeys.Settings, "10000");
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        store.SetInt(MostrelPreferencesKeys.AcceptedTosPP, 1);
        // Without this key the first calendar brings up the how-to-play popup, which would upset
        // tests that expect the calendar alone.
        if (tutorialSeen) store.SetInt(MostrelPreferencesKeys.DailyChallengeDidShowTutorial, 1);
        // Runs after the defaults, so a test can overwrite them, and before the screen reads the
        // store.
        stored?.Invoke(store);
        Screen = new ScreenRig(width, height, store, today);
        Canvas = Screen.Board.Host.Scene.Roots.Select(r => r.GetBehaviour<DailyChallengeCanvas>()).Single(c => c is not null)!;
        // Recorded with its value, as in "MainCanvasVisibilityChanged False"; the other events are
        // recorded by name alone.
        MostrelMessenger.AddListener<bool>(MostrelMessengerEvents.MainCanvasVisibilityChanged, visible => Events.Add("MainCanvasVisibilityChanged " + visible));
        foreach (var name in Heard.Skip(1)) MostrelMessenger.AddListener(name, () => Events.Add(name));
    }

    public ScreenRig Screen { get; }

    public BoardRig Board => Screen.Board;

    public DailyChallengeCanvas Canvas { get; }

    public List<string> Events { get; } = [];

    public DailyChallengeManager Daily => Board.Daily;

    public MonthlyProgressKeeper Keeper => Daily.MonthlyProgressKeeper;

    public CalendarPanel Calendar => (CalendarPanel)Canvas.Panel(DailyChallengePanelType.CalendarPanel);

    public TrophyRoomPanel Room => (TrophyRoomPanel)Canvas.Panel(DailyChallengePanelType.TrophyRoomPanel);

    public TrophyPopUp Trophy => (TrophyPopUp)Canvas.Panel(DailyChallengePanelType.TrophyPopUp);

    public HowToPlayPopUp HowToPlay => (HowToPlayPopUp)Canvas.Panel(DailyChallengePanelType.HowToPlayPopUp);

    public EventPopUp Event => (EventPopUp)Canvas.Panel(DailyChallengePanelType.EventPopUp);

    public LandscapeWarningPanel Warning => (LandscapeWarningPanel)Canvas.Panel(DailyChallengePanelType.LandscapeWarningPanel);

    /// <summary>
    /// Evaluated anew on each enumeration, so it follows the current state. The order is that of
    /// the canvas's panels, not of opening, so tests sort it when several are open.
    /// </summary>
    public IEnumerable<DailyChallengePanelType> Open => Canvas.Panels.Values.Where(p => p.IsActive()).Select(p => p.PanelType);

    public void Settle(double seconds = 1) => Board.Settle(seconds);

    public void Tap(Clickable control) => Tap(control.GetBehaviour<RectTransform>()!);

    public void Tap(RectTransform rect)
    {
        Screen.Tap(rect);
        // One more frame, so that the effects of the tap are in place when the caller asserts.
        Board.Host.Step();
    }

    /// <summary>
    /// Drags sideways from the rectangle's centre; negative pixels go left.
    /// </summary>
    public void Drag(RectTransform rect, float pixels)
    {
        var c = rect.WorldRect.Center;
        // World y grows upwards and pointer y downwards, so y is taken from the screen height.
        var at = new Vector2(c.X, Board.Host.Scene.Screen.Height - c.Y);
        var input = Board.Host.Input;
        input.PointerDown(at);
        Board.Host.Step();
        // Four equal moves with a frame each: -200 passes through -50, -100 and -150, so the
        // scroll view sees a drag and not one jump.
        for (var i = 1; i <= 4; i++)
        {
            input.PointerMove(at + new Vector2(pixels * i / 4, 0));
            Board.Host.Step();
        }

        input.PointerUp(at + new Vector2(pixels, 0));
        Board.Host.Step();
    }

    /// <summary>Turns the mouse wheel over the rectangle's centre (notches, up positive), as the window's wheel does; true when a scroll view took it.</summary>
    public bool Wheel(RectTransform rect, float notchesUp)
    {
        var c = rect.WorldRect.Center;
        // Goes straight to the event system, with the same flip of y as in Drag.
        var taken = Platform.UI.Input.EventSystem.For(Board.Host.Scene).Scroll(new Vector2(c.X, Board.Host.Scene.Screen.Height - c.Y), new Vector2(0, notchesUp));
        Board.Host.Step();
        return taken;
    }

    /// <summary>Opens the calendar as the toolbar does and lets its animations end.</summary>
    public void OpenCalendar()
    {
        Board.Coordinator.OpenCalendarPanel();
        Settle();
    }

    /// <summary>Wins the listed days of a kept month.</summary>
    public void Win(int monthId, params int[] days)
    {
        // Each day is reported singly and in the given order, so progress listeners react once per
        // win.
        foreach (var day in days) Keeper.GameWon(monthId, day);
    }
}
