using System.Numerics;
using Platform.Device;
using Platform.Drawing;
using Platform.Scenes;
using Tavrin.Settings;

namespace Tavrin.Utilities;

/// <summary>
/// On the main camera: watches the screen's shape, announces the orientation, stands the camera back
/// so the board fills the screen's width and lines the board's top up under the scoreboard.
/// </summary>
public sealed class MostrelCamera : Behaviour, IFrameDemand
{
    public const float PortraitBoardWidth = 1.25f;
    public const float TabletLandscapeBoardWidth = 2.0f;
    public const float PhoneLandscapeBoardWidth = 2.5f;

    /// <summary>Fraction of the screen height above the board when no screen gives a placeholder (banner and scoreboard).</summary>
    public const float DefaultBoardTopFraction = 0.04f;

    public IMostrelScreen MostrelScreen = null!;
    private MostrelOrientation currentOrientation;
    private float arrangedAspect;
    // Kept per scene: scenes on several threads (tests) never see each other's camera.
    private static readonly SceneTagCache<Camera> MainCameraCache = new(Camera.MainTag);
    private static readonly SceneTagCache<MostrelCamera> MainMostrelCameraCache = new(Camera.MainTag);

    /// <summary>
    /// The screen point under which the board starts (below the banner and the scoreboard). The main
    /// canvas gives it; until then a strip at the top is left free.
    /// </summary>
    public Func<Vector2>? BoardPlaceholderPosition { get; set; }

    /// <summary>
    /// The screen point above which the board ends (the toolbar's top), as the camera measures screen points.
    /// The main canvas gives it; until then the board may run to the screen's bottom edge.
    /// </summary>
    public Func<Vector2>? BoardFloorPosition { get; set; }

    /// <summary>
    /// Raised each time the camera has lined the board up (its first frame, a turn, a new window size, the
    /// scoreboard shown or hidden): the room between the board's top and its floor may have changed.
    /// </summary>
    public event Action? BoardArranged;

    /// <summary>Whether the device takes the tablet's landscape board; the scene gives the device's answer, a phone's until then.</summary>
    public Func<bool> IsTablet { get; set; } = static () => false;

    public MostrelOrientation CurrentOrientation => currentOrientation;

    /// <summary>The scene's main camera, cached; looked up again once the cached one is gone.</summary>
    /// <summary>The scene's main camera, cached; looked up again once the cached one is gone.</summary>
    public static Camera? MainCamera => MainCameraCache.Get();

    public static MostrelCamera? MainMostrelCamera => MainMostrelCameraCache.Get();

    protected override void OnCreate()
    {
        MostrelScreen ??= new MostrelScreen(Scene.Screen);
        currentOrientation = GetOrientation();
    }

    protected override void OnStart()
    {
        currentOrientation = GetOrientation();
        MostrelMessenger.Broadcast(MostrelMessengerEvents.OrientationChanged, currentOrientation);
        ArrangeCameraPlacement();
        ArrangeBoardPlacement();
        MostrelMessenger.AddListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, OnSettingUpdated);
    }

    protected override void OnDestroy() =>
        MostrelMessenger.RemoveListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, OnSettingUpdated);

    protected override void OnFrame()
    {
        var orientation = GetOrientation();
        if (orientation != currentOrientation)
        {
            currentOrientation = orientation;
            MostrelMessenger.Broadcast(MostrelMessengerEvents.OrientationChanged, orientation);
            ArrangeCameraPlacement();
            ArrangeBoardPlacement();
        }
        else if (Scene.Screen.Aspect != arrangedAspect)
        {
            // A window resized within one orientation still needs the board to fill its width.
            ArrangeCameraPlacement();
            ArrangeBoardPlacement();
        }
    }

    // Only a new window size gives it work, and a resize brings its own frame.
    public double SecondsUntilFrame(FrameClock clock) =>
        GetOrientation() != currentOrientation || Scene.Screen.Aspect != arrangedAspect ? 0 : double.PositiveInfinity;

    /// <summary>A square screen counts as landscape.</summary>
    public MostrelOrientation GetOrientation() =>
        MostrelScreen.GetWidth() >= MostrelScreen.GetHeight() ? MostrelOrientation.Landscape : MostrelOrientation.Portrait;

    public float GetBoardWidth() =>
        GetOrientation() == MostrelOrientation.Portrait ? PortraitBoardWidth
        : IsTablet() ? TabletLandscapeBoardWidth
        : PhoneLandscapeBoardWidth;

    public void ArrangeCameraPlacement()
    {
        var camera = GetBehaviour<Camera>();
        if (camera is null) return;
        arrangedAspect = camera.Aspect;
        var d = CameraPlacement.Distance(GetBoardWidth(), camera.FieldOfView, camera.Aspect);
        Owner.LocalPosition = new Vector3(0, 0, -d);
    }

    public void ArrangeBoardPlacement()
    {
        var camera = GetBehaviour<Camera>();
        if (camera is null) return;
        var p = BoardPlaceholderPosition?.Invoke()
            ?? new Vector2(Scene.Screen.Width / 2f, Scene.Screen.Height * DefaultBoardTopFraction);
        var c = Owner.WorldPosition.Z;
        var y = camera.ScreenToWorld(p, -c).Y;
        var local = Owner.LocalPosition;
        Owner.LocalPosition = local with { Y = local.Y - y };
        BoardArranged?.Invoke();
    }

    /// <summary>The height on the board's plane of the board's floor, for the camera as it stands now; none without a camera.</summary>
    public float? BoardFloorY()
    {
        var camera = GetBehaviour<Camera>();
        if (camera is null) return null;
        var p = BoardFloorPosition?.Invoke() ?? new Vector2(Scene.Screen.Width / 2f, Scene.Screen.Height);
        return camera.ScreenToWorld(p, -Owner.WorldPosition.Z).Y;
    }

    /// <summary>
    /// Follows the device's auto-rotate switch: allows or forbids all four automatic orientations, then rotates
    /// automatically within them, so with the switch off the picture stays as it is. On the desktop the window's
    /// shape sets the orientation, so a resize still lays the board out again either way.
    /// </summary>
    public void ToggleAutoRotation()
    {
        Scene.Screen.AutoRotationAllowed = DeviceAutoRotationIsOn();
        Scene.Screen.RotatesAutomatically = true;
    }

    /// <summary>The system's auto-rotate switch; a desktop has no orientation lock, so its stand-in answers on.</summary>
    public bool DeviceAutoRotationIsOn() => AndroidStandIn.Current.AutoRotationEnabled;

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) ToggleAutoRotation();
    }

    private void OnSettingUpdated(Setting setting, bool newValue)
    {
        if (setting == Setting.HideScoreboard) ArrangeBoardPlacement();
    }
}
