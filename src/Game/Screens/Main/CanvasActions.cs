/*
 * Turns button taps into messages, analytics events and calls to the coordinators. New game and
 * replay run through one private method per command, which takes the button's location, stops if a
 * forced update is pending, captures the deal being left, broadcasts the request and then reports
 * the captured figures. Dealing itself is left to the listeners. Opening settings or the daily
 * challenge also asks for the banner ad to be hidden, and closing settings asks for it back.
 */
using Platform.Diagnostics;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.Web;
using Tavrin.CrossPromo;
using Tavrin.DailyChallenge;
using Tavrin.HintShuffle;
using Tavrin.Operations;
using Tavrin.Operations.Analytics;
using Tavrin.Settings;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;
using BoardBehaviour = Tavrin.Board.Board;
using BoardState = Tavrin.Board.BoardState;

namespace Tavrin.UI;

/// <summary>The commands of the toolbar, the new-game menu and the end-of-game panel.</summary>
public sealed class CanvasActions : Behaviour
{
    public const string BottomLocation = "bottom";
    public const string WinScreenLocation = "win_screen";

    /// <summary>The statistics popup's template (the settings screen's <see cref="Settings.StatsPopup"/>).</summary>
    internal SceneObject? StatisticsPopupTemplate;

    private RectTransform _canvasTransform = null!;
    /// <summary>
    /// Created on the first opening and reused afterwards; stays null while there is no template.
    /// </summary>
    private SceneObject? _statsPopup;

    /// <summary>
    /// Adds the rectangle when the object has none, so the statistics popup has a parent to go
    /// under.
    /// </summary>
    protected override void OnCreate() => _canvasTransform = GetBehaviour<RectTransform>() ?? Owner.AddBehaviour<RectTransform>();

    public void Hint()
    {
        YelmTrackEvents.SendUndoButtonCliked();
        Logger.Info("Hint Tapped");
        HintCoordinator.MainCoordinator?.StartHint();
    }

    public void Undo()
    {
        Logger.Info("Undo Tapped");
        BoardBehaviour.MenuUndo();
    }

    public void NewGame() => StartNewGame(BottomLocation);

    public void ReplayGame() => StartReplay(BottomLocation);

    public void NewGameEnd() => StartNewGame(WinScreenLocation);

    public void ReplayGameEnd() => StartReplay(WinScreenLocation);

    public void OpenSettings()
    {
        Logger.Info("Settings Tapped");
        YelmTrackEvents.SendSettingsClicked();
        MostrelMessenger.Broadcast(MostrelMessengerEvents.SettingsOpen);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldHideBannerAd);
    }

    public void CloseSettings()
    {
        MostrelMessenger.Broadcast(MostrelMessengerEvents.SettingsClose);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldShowBannerAd);
    }

    /// <summary>Sends the value before the switch, so "on" goes out when the sound is being switched on.</summary>
    public void ToggleVolume()
    {
        Logger.Info("Volume Tapped");
        var settings = ScreenSettings.Current;
        // The setting stores silence, not sound: a tap while it is true sends true and stores
        // false, which turns the sound on.
        var off = settings.GetSetting(Setting.VolumeOff);
        YelmTrackEvents.SendVolumeButtonClicked(off);
        settings.UpdateSetting(Setting.VolumeOff, !off);
    }

    public void OpenDailyChallenge()
    {
        DailyChallengeCoordinator.MainCoordinator?.OpenCalendarPanel();
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldHideBannerAd);
    }

    public void OpenStatisticsPopup()
    {
        Logger.Info("Stats Tapped");
        // Instantiated only once; later taps skip this and just activate the same popup again.
        if (_statsPopup is null && StatisticsPopupTemplate is not null) _statsPopup = Scene.Instantiate(StatisticsPopupTemplate, _canvasTransform.Owner);
        if (_statsPopup is null) EngineLog.Warning("No statistics popup template to open.");
        else _statsPopup.SetActive(true);
        YelmTrackEvents.SendStatsIconClicked();
    }

    public void BrimseyCrossPromoTapped()
    {
        Logger.Info("Brimsey Cross Promo Tapped");
        // The default address is used both when there is no coordinator and when the coordinator
        // has no address.
        SystemBrowser.OpenUrl(TavrinCrossPromoCoordinator.MainCoordinator?.CrossPromoUrl ?? TavrinCrossPromoCoordinator.DefaultCrossPromoUrl);
    }

    /// <summary>True when a pending forced update stops the command; its alert is shown instead.</summary>
    public bool CheckForceUpdate()
    {
        // The pattern also fails on a null manager, so without one the command goes ahead.
        if (ForceUpdateManager.MainManager is not { NonImmediateForceUpdateRequired: true } manager) return false;
        manager.ShowForceUpdatePopup();
        return true;
    }

    private void StartNewGame(string location)
    {
        Logger.Info("New Game Tapped");
        if (CheckForceUpdate()) return;
        // Read before the broadcast: the start may deal at once and the flag is cleared first.
        var left = DealBeingLeft();
        // Cleared before the broadcast so that listeners dealing at once see an ordinary game, not
        // a daily challenge.
        DailyChallenge.IsDailyChallengeFlowActive = false;
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        YelmTrackEvents.SendDCNewGame(left, location);
    }

    private void StartReplay(string location)
    {
        Logger.Info("Replay Game Tapped");
        if (CheckForceUpdate()) return;
        // Captured before the broadcast, since a listener may replace the deal at once. Unlike a
        // new game, a replay leaves the daily-challenge flag as it is.
        var left = DealBeingLeft();
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ReplayGameClicked);
        YelmTrackEvents.SendDCReplay(left, location);
    }

    /// <summary>
    /// Prefers the board's own manager, so the flag is read and cleared on the one the board uses;
    /// the shared instance serves only when the board gives none.
    /// </summary>
    private static DailyChallengeManager DailyChallenge => BoardBehaviour.MainBoard?.DailyChallenge ?? DailyChallengeManager.Instance;

    private static DealFigures DealBeingLeft()
    {
        var board = BoardBehaviour.MainBoard;
        // Without a board the comparison with null gives false and the seed is null, so the event
        // still goes out, as a deal not won.
        return new DealFigures(
            board?.BoardState == BoardState.BoardStateWon,
            board?.GameEngine.GetSeedNumber(),
            DailyChallenge.IsDailyChallengeFlowActive);
    }
}
