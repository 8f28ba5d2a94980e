using System.Numerics;
using Platform.Diagnostics;
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Tavrin.Ads;
using Tavrin.DailyChallenge;
using Tavrin.Operations;
using Tavrin.Settings;
using Tavrin.UI.Settings;
using Tavrin.Utilities;
using BoardBehaviour = Tavrin.Board.Board;

namespace Tavrin.UI;

/// <summary>
/// The screen layer over the card table: toolbar, scoreboard, hint toast, winner banner and the hidden
/// debug panel, laid out around the banner and the safe area. It tells the camera where the board may
/// start and where it must end (the toolbar's top) and locks undo and the new-game button while cards fly. It lays itself out again for every new
/// window size (within one orientation too) and then has the camera place the board again.
/// Panels of other screens go under <see cref="AddPanel"/>; alerts open with <see cref="ShowAlert"/>.
/// </summary>
public sealed class MainCanvas : Behaviour, IFrameDemand
{
    public const string SceneTag = "ScreenCanvas";
    public const float NewGameMenuOffset = 5.0f;

    internal Button? _undoButton;
    internal Button? _hintButton;
    internal Button? _newGameMenuButton;
    internal SceneObject? _wonText;
    internal Label? _wonLabel;
    internal SceneObject? _toast;
    internal Label? _toastText;
    internal BestScoresPanel? _bestScores;
    internal SafeAreaToolbar? _toolbar;
    internal RectTransform? _safeAreaContainer;
    internal NewGameMenu? _newGameMenu;
    internal SafeAreaDevice _currentDevice;
    internal RectTransform? _scoreboardRectTransform;
    internal Label? _undoText;
    internal Label? _playText;
    internal SceneObject? _debugPanel;
    internal Label? _seedText;

    /// <summary>Where panels and popups go: full screen, above the toolbar and the menu.</summary>
    internal RectTransform? _popupRoot;

    /// <summary>The alert template (<see cref="AlertPopup"/> on a <see cref="PopupDisplayHandler"/>).</summary>
    internal SceneObject? AlertTemplate;

    private Canvas? _canvas;
    private SafeAreaCanvas? _safeAreaCanvas;
    private CanvasScaler? _canvasScaler;
    private float _bannerHeight;
    private static readonly SceneTagCache<MainCanvas> ScreenCanvasCache = new(SceneTag);
    private (int Width, int Height) laidOutFor;
    private DailyChallengeCoordinator? dailyCoordinator;
    private Func<Vector2>? placeholder;
    private Func<Vector2>? floor;
    private float scoreboardSceneY;

    /// <summary>The main canvas on the object tagged "ScreenCanvas"; looked up again once the cached one is gone.</summary>
    public static MainCanvas? ScreenCanvas => ScreenCanvasCache.Get();

    public Canvas? Canvas => _canvas;

    /// <summary>The commands beside this canvas (the end-of-game panel calls <see cref="CanvasActions.NewGameEnd"/> and <see cref="CanvasActions.ReplayGameEnd"/>).</summary>
    public CanvasActions? Actions => GetBehaviour<CanvasActions>();

    public float ScaleFactor => _canvasScaler?.ScaleFactor ?? 1f;

    /// <summary>Pixels reserved at the top of the screen (banner and unsafe strip), as the last placement computed them.</summary>
    public float BannerHeight => _bannerHeight;

    protected override void OnCreate()
    {
        _canvas = GetBehaviour<Canvas>();
        _safeAreaCanvas = GetBehaviour<SafeAreaCanvas>();
        _canvasScaler = GetBehaviour<CanvasScaler>();
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        foreach (var start in LockEvents) MostrelMessenger.AddListener(start, Lock);
        foreach (var finish in UnlockEvents) MostrelMessenger.AddListener(finish, Unlock);
        MostrelMessenger.AddListener(MostrelMessengerEvents.NewGameClicked, GameStarted);
        MostrelMessenger.AddListener(MostrelMessengerEvents.ReplayGameClicked, GameStarted);
        MostrelMessenger.AddListener<int, int, string>(MostrelMessengerEvents.PresentingHint, ShowToast);
        MostrelMessenger.AddListener(MostrelMessengerEvents.PresentingHintEnded, HideToast);
        SafeAreaRect.CurrentDevice = _currentDevice;
        _debugPanel?.SetActive(false);
        placeholder = PlaceholderScreenPoint;
        floor = FloorScreenPoint;
        if (MostrelCamera.MainMostrelCamera is { } camera)
        {
            camera.BoardPlaceholderPosition = placeholder;
            camera.BoardFloorPosition = floor;
        }

        dailyCoordinator = DailyChallengeCoordinator.MainCoordinator;
        if (dailyCoordinator is not null) dailyCoordinator.DayCannotBeDealt += OnDayCannotBeDealt;
        laidOutFor = (Scene.Screen.Width, Scene.Screen.Height);
        scoreboardSceneY = _scoreboardRectTransform?.AnchoredPosition.Y ?? 0;
    }

    protected override void OnStart()
    {
        UpdateScoreboardPlacement();
        if (_undoText is not null) _undoText.Text = Localization.Get("Undo");
        if (_playText is not null) _playText.Text = Localization.Get("Play");
        if (_wonLabel is not null) _wonLabel.Text = Localization.Get("Winner");
        ShowSeed();
    }

    // A window resized within one orientation still needs the scale and the board's top again.
    // Laid out again only for a new window size, which brings its own frame.
    public double SecondsUntilFrame(FrameClock clock) =>
        laidOutFor == (Scene.Screen.Width, Scene.Screen.Height) ? double.PositiveInfinity : 0;

    protected override void OnFrame()
    {
        if (laidOutFor == (Scene.Screen.Width, Scene.Screen.Height)) return;
        var camera = MostrelCamera.MainMostrelCamera;
        _safeAreaCanvas?.UpdateLayout(camera?.CurrentOrientation ?? Orientation());
        UpdateLayout();
        camera?.ArrangeBoardPlacement();
    }

    protected override void OnDestroy()
    {
        MostrelMessenger.RemoveListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        foreach (var start in LockEvents) MostrelMessenger.RemoveListener(start, Lock);
        foreach (var finish in UnlockEvents) MostrelMessenger.RemoveListener(finish, Unlock);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.NewGameClicked, GameStarted);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.ReplayGameClicked, GameStarted);
        MostrelMessenger.RemoveListener<int, int, string>(MostrelMessengerEvents.PresentingHint, ShowToast);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.PresentingHintEnded, HideToast);
        if (dailyCoordinator is not null) dailyCoordinator.DayCannotBeDealt -= OnDayCannotBeDealt;
        if (MostrelCamera.MainMostrelCamera is { } camera)
        {
            if (camera.BoardPlaceholderPosition == placeholder) camera.BoardPlaceholderPosition = null;
            if (camera.BoardFloorPosition == floor) camera.BoardFloorPosition = null;
        }
    }

    /// <summary>The screen point (pixels, y up from the bottom) under which the board starts: below the banner, the unsafe top strip and the scoreboard.</summary>
    public Vector3 BoardPlaceholderPosition()
    {
        var screenHeight = Scene.Screen.Height;
        var safe = SafeAreaRect.GetPixelSafeArea(Scene.Screen, SafeAreaRect.DeviceForBounds);
        var banner = GetBannerOffsetInPixels();
        _bannerHeight = banner + (screenHeight - safe.Height - safe.Y);
        var h = ScreenSettings.Current.GetSetting(Setting.HideScoreboard) ? 0f : _scoreboardRectTransform?.Height ?? 0f;
        return new Vector3(0, BoardPlaceholder.Y(screenHeight, banner, safe, h, ScaleFactor), 0);
    }

    public void UpdateLayout()
    {
        laidOutFor = (Scene.Screen.Width, Scene.Screen.Height);
        if (_safeAreaCanvas is null) return;
        _toolbar?.UpdateForSafeArea(_safeAreaCanvas.Bottom());
        if (_safeAreaContainer is not null) SafeAreaRect.ApplyToRectTransform(_safeAreaContainer, SafeAreaEdges.All);
        UpdateScoreboardPlacement();
        var toolbarHeight = _toolbar?.RectTransform.Height ?? 0f;
        _newGameMenu?.UpdateVerticalOffset(Math.Abs(toolbarHeight + NewGameMenuOffset));
        _newGameMenu?.UpdateWidth();
        FitToast();
    }

    // The toast keeps its width where there is room and narrows with the window, never past its edges.
    private void FitToast()
    {
        if (_toast?.GetBehaviour<RectTransform>() is not { } rect) return;
        var room = rect.ParentSize.X - 2 * MainScreen.ToastMargin;
        rect.SizeDelta = rect.SizeDelta with { X = Math.Max(0, Math.Min(MainScreen.ToastWidth, room)) };
    }

    public static float GetBannerOffsetInPixels() => DeviceMeasurements.CalculateDevicePixel(AdsHelper.BannerHeight());

    /// <summary>
    /// Puts the scoreboard the banner's height in pixels below its place in the scene, so it ends where
    /// the board starts. Set, not added, so a new scale after a turn does not move it twice.
    /// </summary>
    public void UpdateScoreboardPlacement()
    {
        if (_scoreboardRectTransform is null) return;
        var rect = _scoreboardRectTransform;
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = scoreboardSceneY - GetBannerOffsetInPixels() / ScaleFactor };
    }

    /// <summary>A full-screen rectangle on the canvas, above the table's screens, for another screen's panel.</summary>
    public RectTransform AddPanel(string name)
    {
        var parent = _popupRoot ?? GetBehaviour<RectTransform>() ?? throw new InvalidOperationException("The main canvas has no rectangle to hold panels.");
        var rect = Scene.CreateObject(name, parent.Owner).AddBehaviour<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>Opens an alert from the template above everything else; null without a template.</summary>
    public AlertPopup? ShowAlert(AlertModel model)
    {
        if (AlertTemplate is null || _popupRoot is null)
        {
            EngineLog.Warning($"No alert template to show '{model.Title}'.");
            return null;
        }

        var alert = Scene.Instantiate(AlertTemplate, _popupRoot.Owner).GetBehaviour<AlertPopup>()
            ?? throw new InvalidOperationException($"The alert template '{AlertTemplate.Name}' has no AlertPopup.");
        alert.OnApplyAlertModel(model);
        return alert;
    }

    public void OnOrientationChanged(MostrelOrientation orientation)
    {
        _safeAreaCanvas?.UpdateLayout(orientation);
        UpdateLayout();
    }

    private static readonly string[] LockEvents =
    [
        MostrelMessengerEvents.CardDistributeAnimationDidStart,
        MostrelMessengerEvents.CardTargetAnimationDidStart,
        MostrelMessengerEvents.CardWinAnimationDidStart,
    ];

    private static readonly string[] UnlockEvents =
    [
        MostrelMessengerEvents.CardDistributeAnimationDidFinish,
        MostrelMessengerEvents.CardTargetAnimationDidFinish,
        MostrelMessengerEvents.CardWinAnimationDidFinish,
    ];

    // No counting: any finish unlocks, whatever started before it.
    private void Lock() => SetLocked(true);

    private void Unlock() => SetLocked(false);

    private void SetLocked(bool locked)
    {
        if (_undoButton is not null) _undoButton.Enabled = !locked;
        if (_newGameMenuButton is not null) _newGameMenuButton.Enabled = !locked;
    }

    private void GameStarted()
    {
        _wonText?.SetActive(false);
        ShowSeed();
    }

    private void ShowSeed()
    {
        if (_seedText is not null && BoardBehaviour.MainBoard is { } board)
            _seedText.Text = "Seed: " + board.GameEngine.GetSeedNumber().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ShowToast(int index, int total, string? custom)
    {
        FitToast();
        _toast?.SetActive(true);
        if (_toastText is null) return;
        _toastText.Text = string.IsNullOrEmpty(custom) ? Localization.Format("Hint_Index", index, total) : custom;
    }

    private void HideToast() => _toast?.SetActive(false);

    private void OnDayCannotBeDealt(int dayId, string text) =>
        ShowAlert(new AlertModel(
            Localization.Get("Sorry"), text,
            new AlertButtonModel(Localization.Get("OK"), true), default,
            ActionRequired: false, CloseOnSubmit: true));

    // The camera measures screen points from the top.
    private Vector2 PlaceholderScreenPoint() =>
        new(Scene.Screen.Width / 2f, Scene.Screen.Height - BoardPlaceholderPosition().Y);

    // The toolbar's top: the columns end above it. Its rectangle is measured in pixels up from the bottom.
    private Vector2 FloorScreenPoint() =>
        new(Scene.Screen.Width / 2f, Scene.Screen.Height - (_toolbar?.RectTransform.WorldRect.YMax ?? 0f));

    private MostrelOrientation Orientation() =>
        Scene.Screen.Width >= Scene.Screen.Height ? MostrelOrientation.Landscape : MostrelOrientation.Portrait;
}
