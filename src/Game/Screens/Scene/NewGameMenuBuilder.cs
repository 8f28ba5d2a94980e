using System.Numerics;
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Tavrin.CrossPromo;
using Tavrin.Utilities.BackButton;
using static Tavrin.UI.UiParts;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI;

/// <summary>
/// The new-game menu: a dim layer over the table and a column of rows that hangs at the bottom right.
/// From the bottom: the cross-promotion card (its 150 units and the 24 above it are the 174 the other
/// rows drop when it is hidden), Daily Challenge, Replay, New Game and the legal line.
/// </summary>
internal static class NewGameMenuBuilder
{
    public const float Width = 460;
    public const float Height = 568;
    private const float RowHeight = 80;
    private const float Margin = 16;

    public static NewGameMenu Build(MainCanvas canvas, CanvasActions actions, SceneObject root)
    {
        var obj = Stretch(root, "New Game Menu").Owner;
        // The handler first: the menu takes it at creation.
        obj.AddBehaviour<BackButtonHandler>();
        var menu = obj.AddBehaviour<NewGameMenu>();

        var dim = Stretch(obj, "Dim");
        Box(dim, Color.Black.WithAlpha(0));
        // A tap beside the rows puts the menu away, as a player expects of a dimmed menu.
        dim.Owner.AddBehaviour<Button>().OnClick.AddListener(menu.Close);
        menu._dimmedBackground = dim.Owner;

        var panel = Rect(obj, "Panel", new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 1), Vector2.Zero, new Vector2(Width, Height));
        menu._panelRectTransform = panel;

        // The row's command opens the promoted game; its item counts the tap with where and which game.
        var item = default(CrossPromoItem);
        var promo = Row(panel, "Cross Promotion", Margin, 150, ScreenColors.Accent, () => item?.OnClick(), actions.BrimseyCrossPromoTapped);
        var title = Text(Rect(promo.Owner, "Title", new Vector2(0, 0.5f), Vector2.One, Centre, new Vector2(0, -6), new Vector2(-32, -10)),
            Localization.Get("CrossPromoTitle"), 34, ScreenColors.AccentText);
        title.WordWrap = false;
        var promoInfo = Text(Rect(promo.Owner, "Info", Vector2.Zero, new Vector2(1, 0.5f), Centre, new Vector2(0, 6), new Vector2(-32, -10)),
            Localization.Get("CrossPromoInfo"), 24, ScreenColors.AccentText);
        promoInfo.WordWrap = false;
        var texts = promo.Owner.AddBehaviour<CrossPromoPanel>();
        texts._titleText = title;
        texts._infoText = promoInfo;
        item = promo.Owner.AddBehaviour<CrossPromoItem>();
        item.location = NewGameMenu.CrossPromoLocation;
        item.game = CrossPromoItem.PromotedGame;
        menu._crossPromoRow = promo.Owner;

        var daily = Row(panel, "Daily Challenge", 190, RowHeight, ScreenColors.Row, menu.OnDaily, actions.OpenDailyChallenge);
        Caption(daily.Owner, Localization.Get("DailyChallenge"), 32, ScreenColors.Ink);
        var replay = Row(panel, "Replay", 284, RowHeight, ScreenColors.Row, menu.OnReplayGame, actions.ReplayGame);
        menu._replayGameText = Caption(replay.Owner, string.Empty, 32, ScreenColors.Ink);
        var newGame = Row(panel, "New Game", 378, RowHeight, ScreenColors.Row, menu.OnNewGame, actions.NewGame);
        menu._newGameText = Caption(newGame.Owner, string.Empty, 32, ScreenColors.Ink);

        var legal = Rect(panel.Owner, "Legal", new Vector2(0, 0), new Vector2(1, 0), Bottom, new Vector2(0, 472), new Vector2(-2 * Margin, 80));
        Box(legal, ScreenColors.Ink.WithAlpha(0.75f), 14);
        var legalText = Text(Rect(legal.Owner, "Text", Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-28, -12)),
            string.Empty, 20, ScreenColors.Light);
        legalText.RaycastTarget = true;
        var info = legal.Owner.AddBehaviour<TosPpInfoPanel>();
        info._legalText = legalText;
        menu._tosPpInfoPanel = legal.Owner;

        menu._movingRows = [daily.Owner, replay.Owner, newGame.Owner, legal.Owner];
        canvas._newGameMenu = menu;
        return menu;
    }

    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0);

    private static Button Row(RectTransform panel, string name, float y, float height, Color color, params Action[] onClick)
    {
        var rect = Rect(panel.Owner, name, new Vector2(0, 0), new Vector2(1, 0), Bottom, new Vector2(0, y), new Vector2(-2 * Margin, height));
        return Button(rect, color, 18, onClick);
    }
}
