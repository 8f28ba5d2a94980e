using System.Numerics;
using Platform.Drawing;
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Tavrin.CrossPromo;
using Tavrin.Operations;
using Vantrel.Core.Packages;
using static Tavrin.UI.UiParts;

namespace Tavrin.UI;

/// <summary>
/// Builds the main canvas over the table: safe-area container with scoreboard, toast, winner banner and
/// debug panel; the toolbar; the new-game menu; and a popup root on top that holds panels and alerts.
/// </summary>
public static class MainScreen
{
    public const float ToolbarHeight = 110;
    public const float ScoreboardHeight = 60;

    /// <summary>The hint toast's width where the window allows it; a narrower window keeps a margin on each side.</summary>
    public const float ToastWidth = 520;

    public const float ToastMargin = 16;

    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);

    public static MainCanvas Build(Scene scene, IDrawingBackend backend, SceneObject board)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(board);
        if (board.GetBehaviour<TavrinCrossPromoCoordinator>() is null) board.AddBehaviour<TavrinCrossPromoCoordinator>();
        // Made now, so the first deal asked for from any screen counts as accepting the terms.
        _ = PackageProvider.Instance.TosPpManager;

        // Inactive while it is put together: the behaviours start once every field is set.
        var root = scene.CreateObject("Screen Canvas");
        root.Tag = MainCanvas.SceneTag;
        root.SetActive(false);
        root.AddBehaviour<Canvas>();
        root.AddBehaviour<CanvasScaler>();
        root.AddBehaviour<SafeAreaCanvas>();
        var canvas = root.AddBehaviour<MainCanvas>();
        var actions = root.AddBehaviour<CanvasActions>();

        var safe = Stretch(root, "Safe Area");
        canvas._safeAreaContainer = safe;
        BuildScoreboard(canvas, safe);
        BuildToast(canvas, safe);
        BuildBanner(canvas, safe);
        BuildDebugPanel(canvas, safe);
        ToolbarBuilder.Build(canvas, actions, root, ToolbarIcons.Paint(backend));
        NewGameMenuBuilder.Build(canvas, actions, root);
        canvas._popupRoot = Stretch(root, "Popups");
        canvas.AlertTemplate = AlertTemplateBuilder.Build(scene);
        root.SetActive(true);
        return canvas;
    }

    private static void BuildScoreboard(MainCanvas canvas, RectTransform safe)
    {
        var rect = Rect(safe.Owner, "Scoreboard", new Vector2(0, 1), Vector2.One, Top, Vector2.Zero, new Vector2(0, ScoreboardHeight));
        Box(rect, ScreenColors.Strip);
        var board = rect.Owner.AddBehaviour<Scoreboard>();
        Label Column(int i, string name)
        {
            var cell = Rect(rect.Owner, name, new Vector2(i / 3f, 0), new Vector2((i + 1) / 3f, 1), Centre, Vector2.Zero, new Vector2(-12, -8));
            var label = Text(cell, string.Empty, 26, ScreenColors.Light);
            label.WordWrap = false;
            label.EnableAutoSizing = true;
            label.FontSizeMax = 26;
            label.FontSizeMin = 14;
            return label;
        }

        board.TimeText = Column(0, "Time");
        board.ScoreText = Column(1, "Score");
        board.MoveText = Column(2, "Moves");
        canvas._scoreboardRectTransform = rect;
    }

    private static void BuildToast(MainCanvas canvas, RectTransform safe)
    {
        var rect = Rect(safe.Owner, "Hint Toast", Top, Top, Top, new Vector2(0, -ScoreboardHeight - 70), new Vector2(ToastWidth, 60));
        Box(rect, ScreenColors.Ink.WithAlpha(0.85f), 30).RaycastTarget = false;
        // Clear of the rounded ends, so a long text never runs into the pill's edge.
        var inner = Rect(rect.Owner, "Text", Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-40, -6));
        var label = Text(inner, string.Empty, 24, ScreenColors.Light);
        label.EnableAutoSizing = true;
        label.FontSizeMax = 24;
        label.FontSizeMin = 14;
        canvas._toast = rect.Owner;
        canvas._toastText = label;
        rect.Owner.SetActive(false);
    }

    private static void BuildBanner(MainCanvas canvas, RectTransform safe)
    {
        var rect = Rect(safe.Owner, "Winner", Centre, Centre, Centre, new Vector2(0, 120), new Vector2(420, 110));
        Box(rect, ScreenColors.Accent, 24).RaycastTarget = false;
        canvas._wonLabel = Caption(rect.Owner, Localization.Get("Winner"), 54, ScreenColors.AccentText);
        canvas._wonText = rect.Owner;
        rect.Owner.SetActive(false);
    }

    private static void BuildDebugPanel(MainCanvas canvas, RectTransform safe)
    {
        var rect = Rect(safe.Owner, "Debug Panel", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -ScoreboardHeight - 8), new Vector2(260, 36));
        Box(rect, ScreenColors.Ink.WithAlpha(0.7f), 8).RaycastTarget = false;
        canvas._seedText = Text(Stretch(rect.Owner, "Seed"), string.Empty, 20, ScreenColors.Light);
        canvas._debugPanel = rect.Owner;
    }
}
