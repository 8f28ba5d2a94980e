/*
 * Builds the object tree of the trophy room and returns the panel that drives it. Build makes the
 * page with its back button and title, then the scroller, and last the two row templates that
 * TrophyRoomPanel.GetCellView hands to the scroller when a row is needed. Labels start empty
 * because their text comes later, the title from the panel's OnEnable and the row texts from the
 * cell views. Row heights come from the panel's constants, so a change there alters both the
 * templates and the scrolling.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Trophies;
using Platform.UI.Rects;
using Platform.UI.Scrolling;
using Platform.UI.Text;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI.DailyChallenge;

/// <summary>Lays out the trophy room: header, and the recycled list with its year and month row templates.</summary>
internal static class TrophyRoomBuilder
{
    public static TrophyRoomPanel Build(SceneObject root, DailyChallengeLook look)
    {
        var (tint, obj) = Dc.Shell(root, "Trophy Room Panel");
        var background = Dc.Image(UiParts.Stretch(obj, "Background"), DailyChallengeLook.Page, raycast: true).Owner;
        var page = PageBuilder.Page(obj);
        var panel = Dc.Panel(obj.AddBehaviour<TrophyRoomPanel>(), tint, DailyChallengePanelType.TrophyRoomPanel, background);
        (panel._backButton, _) = PageBuilder.RoundButton(page, "Back", -310, 20, "<");
        panel._titleText = Dc.Label(Dc.FromTop(page, "Title", 0, 20, new Vector2(480, 90)), string.Empty, 46, DailyChallengeLook.PageText);

        // The offset of 130 and this height add up to ReferenceHeight − 20, which leaves 20 units
        // below the list on a page of reference height.
        var list = Dc.FromTop(page, "List", 0, 130, new Vector2(700, DailyChallengeCanvas.ReferenceHeight - 150));
        // The list itself takes the pointer and the wheel, so a drag or a turn anywhere over it scrolls it, between rows too.
        Dc.Image(list, Color.Clear, raycast: true);
        panel.Scroller = list.Owner.AddBehaviour<RecycledListView>();
        panel.Scroller.Spacing = 0;
        panel.TrophyRoomYearCellViewTemplate = YearTemplate(root.Scene);
        panel.TrophyRoomMonthCellViewTemplate = MonthTemplate(root.Scene, look);
        return panel;
    }

    private static TrophyRoomYearCellView YearTemplate(Scene scene)
    {
        var template = scene.CreateTemplate("Trophy Room Year");
        var rect = template.AddBehaviour<RectTransform>();
        // The panel's GetCellViewSize reports this same constant to the scroller, so a template of
        // another height would overlap its neighbours or leave gaps.
        rect.SizeDelta = new Vector2(700, TrophyRoomPanel.YearRowHeight);
        var view = template.AddBehaviour<TrophyRoomYearCellView>();
        view.CellIdentifier = "year";
        view.YearText = Dc.Label(UiParts.Rect(template, "Year", Vector2.Zero, Vector2.One, Dc.Centre, new Vector2(0, -6), new Vector2(-40, -12)), string.Empty, 48, DailyChallengeLook.Gold, TextAnchor.MiddleLeft);
        return view;
    }

    private static TrophyRoomMonthCellView MonthTemplate(Scene scene, DailyChallengeLook look)
    {
        var template = scene.CreateTemplate("Trophy Room Month");
        var rect = template.AddBehaviour<RectTransform>();
        rect.SizeDelta = new Vector2(700, TrophyRoomPanel.MonthRowHeight);
        var card = UiParts.Rect(template, "Card", Vector2.Zero, Vector2.One, Dc.Centre, Vector2.Zero, new Vector2(-10, -18));
        Dc.Image(card, DailyChallengeLook.Card, 28);
        var view = template.AddBehaviour<TrophyRoomMonthCellView>();
        // Differs from the year template's identifier, as the panel casts the view it gets back to
        // the row type it asked for.
        view.CellIdentifier = "month";
        // The four lists must share one order, because the cell view picks a tier's list first and
        // then applies the same CupIndex to it.
        view._deactiveTrophies = TrophyArt.TierList(look.Trophies, TrophyArt.Inactive);
        view._bronzeTrophies = TrophyArt.TierList(look.Trophies, TrophyArt.Bronze);
        view._silverTrophies = TrophyArt.TierList(look.Trophies, TrophyArt.Silver);
        view._goldTrophies = TrophyArt.TierList(look.Trophies, TrophyArt.Gold);
        view._bigTrophyActiveBackground = look.Trophies.Get("Glow");
        view._bigTrophyDeactiveBackground = look.Trophies.Get("Disc");
        // Starts with the disc of a month without a trophy; UpdateCell chooses between disc and
        // glow again for every row it fills.
        view._bigTrophyBackground = Dc.Image(Dc.At(card.Owner, "Big Trophy Background", new Vector2(-230, 0), new Vector2(210, 210)), Color.White, sprite: view._bigTrophyDeactiveBackground);
        view._bigTrophy = Dc.Image(Dc.At(card.Owner, "Big Trophy", new Vector2(-230, 0), new Vector2(144, 180)), Color.White);
        view._monthTitleText = Dc.Label(Dc.At(card.Owner, "Month", new Vector2(80, 70), new Vector2(380, 60)), string.Empty, 40, DailyChallengeLook.Ink, TextAnchor.MiddleLeft);
        view._monthProgressText = Dc.Label(Dc.At(card.Owner, "Wins", new Vector2(250, 70), new Vector2(120, 60)), string.Empty, 34, DailyChallengeLook.Muted, TextAnchor.MiddleRight);
        var progress = Dc.At(card.Owner, "Progress", new Vector2(90, -40), new Vector2(380, ProgressViewBuilder.Height));
        view._monthlyProgressView = ProgressViewBuilder.Build(progress, 380, look, DailyChallengeLook.Ink);
        // Shorter than the view's default of 1 second; it times both the fill and the count.
        view._monthlyProgressView._animationDuration = 0.6f;
        // The row shows its wins over days beside the title already.
        view._monthlyProgressView._progressText.Owner.SetActive(false);
        // Shares the area of the progress bar: UpdateCell shows this text for a gold month and the
        // bar for any other, never both.
        view._congratulationsText = Dc.Label(Dc.At(card.Owner, "Congratulations", new Vector2(90, -30), new Vector2(400, 80)), string.Empty, 38, DailyChallengeLook.DeepGold);
        return view;
    }
}
