using System.Drawing;
using System.Numerics;
using Game.Tests.Play;
using Platform.Storage;
using Platform.UI.Rects;
using Platform.Web;
using Tavrin.Operations;
using Tavrin.UI;

namespace Game.Tests.Screens;

/// <summary>The game's scene with its main canvas on a headless host; taps go through the platform's pointer input.</summary>
internal sealed class ScreenRig
{
    public ScreenRig(int width = BoardRig.PortraitWidth, int height = BoardRig.PortraitHeight, MemoryPreferenceStore? store = null, DateTime? today = null)
    {
        if (store is null)
        {
            // No automatic moves, and their one-time switch-on counts as done.
            store = new MemoryPreferenceStore();
            store.SetString(Tavrin.Utilities.MostrelPreferencesKeys.Settings, "10000");
            store.SetInt(Tavrin.Utilities.MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        }

        // The scene's provider makes its terms manager over the scene's store on first use.
        Board = new BoardRig(store, width: width, height: height, today: today);
        SystemBrowser.SetSceneOpener(Board.Host.Scene, Links);
        Board.Settle();
    }

    public BoardRig Board { get; }

    public RecordingOpener Links { get; } = new();

    public MainCanvas Canvas => MainCanvas.ScreenCanvas ?? throw new InvalidOperationException("The scene has no main canvas.");

    public void Tap(RectTransform rect)
    {
        var centre = rect.WorldRect.Center;
        TapAt(new Vector2(centre.X, Board.Host.Scene.Screen.Height - centre.Y));
    }

    public void TapAt(Vector2 screenPoint)
    {
        Board.Host.Input.PointerDown(screenPoint);
        Board.Host.Step();
        Board.Host.Input.PointerUp(screenPoint);
        Board.Host.Step();
    }

    public RectTransform Row(string name) =>
        Canvas._newGameMenu!._panelRectTransform!.Owner.Children.First(c => c.Name == name).GetBehaviour<RectTransform>()!;

    public void OpenMenu()
    {
        Tap(Canvas._newGameMenuButton!.GetBehaviour<RectTransform>()!);
        Board.Settle();
    }

    /// <summary>A safe area with insets, given in screen points from the top left as the platform reports it.</summary>
    public static void InstallSafeArea(Func<int, int, RectangleF> safe) =>
        SafeAreaRect.PlatformSafeArea = screen => safe(screen.Width, screen.Height);
}

internal sealed class RecordingOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    /// <summary>False stands for a desktop with no browser: every link is tried and none opens.</summary>
    public bool Opens { get; set; } = true;

    public bool Open(Uri url)
    {
        Opened.Add(url.ToString());
        return Opens;
    }
}
