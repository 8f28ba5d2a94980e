using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Tavrin.DailyChallenge;
using Tavrin.Utilities;

namespace Tavrin.UI.DailyChallenge;

/// <summary>
/// The canvas of every daily-challenge screen: finds its panels at creation, opens them on the game
/// bus or for other panels, keeps at most one main panel open (the how-to-play popup and the landscape
/// warning stack over it), and shows the landscape warning while a portrait-only panel is open in a
/// landscape the rule refuses.
/// </summary>
public sealed class DailyChallengeCanvas : Behaviour, IFrameDemand
{
    public const float ReferenceWidth = 750f;
    public const float ReferenceHeight = 1334f;

    private readonly Dictionary<DailyChallengePanelType, DailyChallengePanelBase> _panels = [];
    private readonly List<DailyChallengePanelBase> _landscapeWarningRelatedHidedPanels = [];
    private readonly List<DailyChallengePanelBase> active = [];
    private (int Width, int Height) checkedFor;
    private bool listening;

    internal CanvasScaler? _scaler;

    public IReadOnlyDictionary<DailyChallengePanelType, DailyChallengePanelBase> Panels => _panels;

    /// <summary>Open panels whose tint the landscape warning has switched off.</summary>
    public IReadOnlyList<DailyChallengePanelBase> LandscapeWarningRelatedHidedPanels => _landscapeWarningRelatedHidedPanels;

    protected override void OnCreate()
    {
        _scaler ??= GetBehaviour<CanvasScaler>();
        FitScaler();
        foreach (var panel in Owner.GetBehavioursInDescendants<DailyChallengePanelBase>(includeInactive: true))
        {
            panel.Init();
            // A second panel of one type is a broken scene: the map refuses it and the canvas stops here.
            _panels.Add(panel.PanelType, panel);
        }

        HideAll();
        MostrelMessenger.AddListener(MostrelMessengerEvents.DailyChallengeCalendarShouldShow, ShowCalendar);
        MostrelMessenger.AddListener<MonthlyProgress>(MostrelMessengerEvents.DailyChallengeTrophyWon, SetTrophyPopUp);
        MostrelMessenger.AddListener(MostrelMessengerEvents.DailyChallengeGameWonPopupShow, ShowTrophyPopUp);
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, CheckLandscapeWarning);
        listening = true;
        checkedFor = (Scene.Screen.Width, Scene.Screen.Height);
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.DailyChallengeCalendarShouldShow, ShowCalendar);
        MostrelMessenger.RemoveListener<MonthlyProgress>(MostrelMessengerEvents.DailyChallengeTrophyWon, SetTrophyPopUp);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.DailyChallengeGameWonPopupShow, ShowTrophyPopUp);
        MostrelMessenger.RemoveListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, CheckLandscapeWarning);
        listening = false;
    }

    // A desktop window resized within one orientation can still cross the warning's height.
    protected override void OnFrame()
    {
        if (checkedFor == (Scene.Screen.Width, Scene.Screen.Height)) return;
        checkedFor = (Scene.Screen.Width, Scene.Screen.Height);
        FitScaler();
        CheckLandscapeWarning(CurrentOrientation());
    }

    public double SecondsUntilFrame(FrameClock clock) =>
        checkedFor != (Scene.Screen.Width, Scene.Screen.Height) ? 0 : double.PositiveInfinity;

    public void ShowCalendar()
    {
        HideAll();
        ShowPanel(Panel(DailyChallengePanelType.CalendarPanel));
    }

    public void ShowTrophyRoom()
    {
        HideAll();
        ShowPanel(Panel(DailyChallengePanelType.TrophyRoomPanel));
    }

    public void ShowTrophyPopUp()
    {
        HideAll();
        ShowPanel(Panel(DailyChallengePanelType.TrophyPopUp));
    }

    /// <summary>The event popup with its content for the type; both its buttons close every panel.</summary>
    public void ShowEventPopUp(EventPopUpType type)
    {
        if (Panel(DailyChallengePanelType.EventPopUp) is not EventPopUp popup) return;
        popup.SetEventType(type, HideAll, HideAll);
        HideAll();
        ShowPanel(popup);
    }

    /// <summary>Stacks the how-to-play popup over what is open; the callback runs when it closes.</summary>
    public void ShowHowToPlayPopUp(Action? callback)
    {
        if (Panel(DailyChallengePanelType.HowToPlayPopUp) is not HowToPlayPopUp popup) return;
        popup.SetCallback(callback);
        ShowPanel(popup);
    }

    /// <summary>Gives the trophy popup the month just won a day of; shows nothing.</summary>
    public void SetTrophyPopUp(MonthlyProgress progress)
    {
        if (Panel(DailyChallengePanelType.TrophyPopUp) is TrophyPopUp popup) popup.SetTrophyType(progress);
    }

    public void HidePanel(DailyChallengePanelBase panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.Hide();
    }

    /// <summary>Hides every panel, open or not: each hide step runs (and the main-canvas broadcasts with them).</summary>
    public void HideAll()
    {
        QuickHide(false);
        foreach (var panel in _panels.Values) panel.Hide();
    }

    public void ShowLandscapeWarning() => Panel(DailyChallengePanelType.LandscapeWarningPanel).Show();

    public void ShowMainCanvas()
    {
        MostrelMessenger.Broadcast(MostrelMessengerEvents.MainCanvasVisibilityChanged, true);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldShowBannerAd);
    }

    public void HideMainCanvas()
    {
        MostrelMessenger.Broadcast(MostrelMessengerEvents.MainCanvasVisibilityChanged, false);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldHideBannerAd);
    }

    /// <summary>For the developer menu: the trophy popup of a made-up month.</summary>
    public void ShowTrophyPopUpDebug(MonthlyProgress progress)
    {
        if (Panel(DailyChallengePanelType.TrophyPopUp) is not TrophyPopUp popup) return;
        popup.SetTrophyType(progress);
        HideAll();
        ShowPanel(popup);
    }

    /// <summary>For the developer menu: the trophy room over generated months.</summary>
    public void DebugShowAllTrophiesInTrophyRoom()
    {
        if (Panel(DailyChallengePanelType.TrophyRoomPanel) is not TrophyRoomPanel room) return;
        room.DebugShowAllCups();
        HideAll();
        ShowPanel(room);
    }

    public void ShowPanel(DailyChallengePanelBase panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.Show();
        CheckLandscapeWarning(CurrentOrientation());
    }

    public void CheckLandscapeWarning(MostrelOrientation orientation)
    {
        active.Clear();
        foreach (var panel in _panels.Values)
            if (panel.IsActive()) active.Add(panel);
        foreach (var panel in active)
        {
            if (panel.PanelType is DailyChallengePanelType.HowToPlayPopUp or DailyChallengePanelType.CalendarPanel or DailyChallengePanelType.TrophyRoomPanel)
                _landscapeWarningRelatedHidedPanels.Add(panel);
        }

        if (_landscapeWarningRelatedHidedPanels.Count > 0 && LandscapeWarningRule.Applies(orientation, Scene.Screen.Height))
        {
            ShowLandscapeWarning();
            QuickHide(true);
            return;
        }

        active.FirstOrDefault(p => p.PanelType == DailyChallengePanelType.LandscapeWarningPanel)?.Hide();
        QuickHide(false);
    }

    public void QuickHide(bool hide)
    {
        foreach (var panel in _landscapeWarningRelatedHidedPanels) panel.QuickHide(hide);
        if (!hide) _landscapeWarningRelatedHidedPanels.Clear();
    }

    public DailyChallengePanelBase Panel(DailyChallengePanelType type) => _panels[type];

    public MostrelOrientation CurrentOrientation() =>
        MostrelCamera.MainMostrelCamera?.CurrentOrientation
        ?? (Scene.Screen.Width >= Scene.Screen.Height ? MostrelOrientation.Landscape : MostrelOrientation.Portrait);

    /// <summary>The whole reference page fits any window: the scale follows whichever side is shorter for it.</summary>
    private void FitScaler()
    {
        if (_scaler is null) return;
        _scaler.Mode = ScaleMode.ScaleWithScreenSize;
        _scaler.ReferenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        var wide = Scene.Screen.Width * ReferenceHeight >= Scene.Screen.Height * ReferenceWidth;
        _scaler.MatchWidthOrHeight = wide ? 1 : 0;
    }
}
