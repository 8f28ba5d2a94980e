using System.Numerics;
using Game.Tests.Play;
using Game.Tests.Startup.Support;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI.Rects;
using Tavrin.UI;
using Tavrin.UI.Settings;
using Tavrin.Utilities;
using Vantrel.Core.Packages;

namespace Game.Tests.Screens.Settings;

/// <summary>The game's scene with its settings screen; the screen opens through the toolbar's gear, as a player opens it.</summary>
internal sealed class SettingsRig
{
    public SettingsRig(MemoryPreferenceStore? store = null, int width = BoardRig.PortraitWidth, int height = BoardRig.PortraitHeight)
    {
        Screen = new ScreenRig(width, height, store);
        Canvas = Screen.Canvas.Owner.GetBehaviourInDescendants<SettingsCanvas>(includeInactive: true)
            ?? throw new InvalidOperationException("The scene has no settings screen.");
        List = Canvas.GetBehaviour<ScrollerController>()!;
        Actions = Canvas.GetBehaviour<SettingsActions>()!;
        Actions.InternetReachability = () => Platform.Net.NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public ScreenRig Screen { get; }

    public BoardRig Board => Screen.Board;

    public SettingsCanvas Canvas { get; }

    public ScrollerController List { get; }

    public SettingsActions Actions { get; }

    public PackageProvider Provider => PackageProvider.Instance;

    /// <summary>An account of this player is stored, as after a login; "0" is no player, so nothing is stored.</summary>
    public void SignIn(string playerId)
    {
        if (playerId != "0") TestPackages.Of(Provider).SignIn(playerId);
    }

    public void Open()
    {
        Screen.Tap(Screen.Canvas._toolbar!.Owner.Children.First(c => c.Name == "Settings").GetBehaviour<RectTransform>()!);
        Board.Settle(1);
    }

    /// <summary>The view showing a row of this item type now.</summary>
    public T View<T>(SettingItemType type, CellType cell = CellType.Action)
        where T : ActionCellView
    {
        var views = List.MyScroller!.ActiveCellViews.Values;
        return views.OfType<T>().SingleOrDefault(v => v.Item is { } item && item.ItemType == type && item.CellType == cell)
            ?? throw new InvalidOperationException($"No {cell} row of {type} is shown; shown: "
                + string.Join(", ", views.OfType<ActionCellView>().Select(v => $"{v.Item?.ItemType}/{v.Item?.CellType}")) + $" at {List.MyScroller.ScrollPosition}");
    }

    public ToggleCellView Toggle(SettingItemType type) => View<ToggleCellView>(type, CellType.Toggle);

    public void Tap(RectTransform rect) => Screen.Tap(rect);

    public void Tap(Behaviour behaviour) => Screen.Tap(behaviour.GetBehaviour<RectTransform>()!);

    /// <summary>Presses at a share of the screen's width and drags by an offset, within a swipe's time.</summary>
    public void Swipe(float startShare, Vector2 by)
    {
        var host = Board.Host;
        var from = new Vector2(host.Scene.Screen.Width * startShare, host.Scene.Screen.Height * 0.5f);
        host.Input.PointerDown(from);
        host.Step();
        for (var i = 1; i <= 4; i++)
        {
            host.Input.PointerMove(from + by * (i / 4f));
            host.Step();
        }

        host.Input.PointerUp(from + by);
        host.Step();
        host.Step();
    }

    /// <summary>The popups and alerts made under the settings screen, of one kind.</summary>
    public List<T> Made<T>()
        where T : Behaviour =>
        Canvas.Owner.Children.Select(c => c.GetBehaviour<T>()).OfType<T>().Where(b => b.Owner.ActiveInHierarchy).ToList();

    public AlertPopup Alert() => Assert.Single(Made<AlertPopup>());

    public static BusLog Listen(params string[] events) => new(events);

    public static void Broadcast(string name) => MostrelMessenger.Broadcast(name);
}
