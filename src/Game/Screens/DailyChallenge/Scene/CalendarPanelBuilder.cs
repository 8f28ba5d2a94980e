/*
 * Builds the calendar panel's object tree in code and hands each widget to the behaviour that
 * drives it. Build creates the tint, background and page, then places the sections from top to
 * bottom at fixed offsets. BuildCalendarView fills the month card with the weekday row, the glows
 * and the day cells that Cell makes. Creation order matters throughout, because later siblings are
 * drawn over earlier ones. Most labels start empty, and no date or progress is filled in here.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Tavrin.UI.DailyChallenge.Calendar;
using Tavrin.UI.DailyChallenge.Calendar.Brimsey;
using Color = Platform.Drawing.Color;
using Image = Platform.UI.Widgets.Image;

namespace Tavrin.UI.DailyChallenge;

/// <summary>Lays out the calendar page: header, the month card with its 42-cell grid, the progress card, the day's status, Play and Trophies.</summary>
internal static class CalendarPanelBuilder
{
    /// <summary>
    /// Six weeks of seven days, since a 31-day month starting on a Saturday needs 6 + 31 = 37
    /// cells, more than five rows hold.
    /// </summary>
    public const int GridCells = 42;
    public const float CellWidth = 90;
    public const float CellHeight = 80;
    /// <summary>
    /// Six rows of 80 starting at 160 end at 640, just inside the card's height of 650; the weekday
    /// row above ends at 155. A change to the cell height or this offset has to keep both limits.
    /// </summary>
    public const float GridTop = 160;

    public static CalendarPanel Build(SceneObject root, DailyChallengeLook look)
    {
        var (tint, obj) = Dc.Shell(root, "Calendar Panel");
        // Created before the page so that it lies behind it, and it takes raycasts so that taps
        // beside the controls stop here. Dc.Panel receives it along with the tint, as the panel
        // base switches both when showing and hiding.
        var background = Dc.Image(UiParts.Stretch(obj, "Background"), DailyChallengeLook.Page, raycast: true).Owner;
        var page = PageBuilder.Page(obj);
        var panel = Dc.Panel(obj.AddBehaviour<CalendarPanel>(), tint, DailyChallengePanelType.CalendarPanel, background);

        (panel._backButton, _) = PageBuilder.RoundButton(page, "Back", -310, 20, "<");
        (panel._helpButton, _) = PageBuilder.RoundButton(page, "Help", 310, 20, "?");
        panel._headerText = Dc.Label(Dc.FromTop(page, "Title", 0, 20, new Vector2(480, 90)), string.Empty, 46, DailyChallengeLook.PageText);

        // The sections are stacked by hand: this card spans 130 to 780, progress 800 to 950,
        // status 965 to 1045, Play 1060 to 1170 and trophies 1195 to 1285. Making one taller means
        // moving those below it.
        var card = Dc.FromTop(page, "Month Card", 0, 130, new Vector2(700, 650));
        Dc.Image(card, DailyChallengeLook.Card, 28);
        panel._calendarView = BuildCalendarView(card.Owner, look);

        var progressCard = Dc.FromTop(page, "Progress Card", 0, 800, new Vector2(700, 150));
        Dc.Image(progressCard, DailyChallengeLook.Card, 28);
        panel._monthlyProgressView = ProgressViewBuilder.Build(Dc.FromTop(progressCard.Owner, "Progress", 0, 14, new Vector2(560, ProgressViewBuilder.Height)), 560, look, DailyChallengeLook.Ink);

        var status = Dc.FromTop(page, "Status", 0, 965, new Vector2(700, 80));
        // The crown covers -340 to -260 across the row, the status text -250 to 130 and the date
        // 150 to 350, so the three do not overlap. The image starts unsolved, and the panel gets
        // both sprites to choose from.
        panel._crownImage = Dc.Image(Dc.At(status.Owner, "Crown", new Vector2(-300, 0), new Vector2(80, 64)), Color.White, sprite: look.CrownUnsolved);
        panel._crownSolvedSprite = look.Crown;
        panel._crownUnsolvedSprite = look.CrownUnsolved;
        panel._solveStatusText = Dc.Label(Dc.At(status.Owner, "Solved", new Vector2(-60, 0), new Vector2(380, 70)), string.Empty, 34, DailyChallengeLook.PageText, TextAnchor.MiddleLeft);
        // Longer translations shrink from 34 down to 18 to stay within the 380-wide box.
        panel._solveStatusText.EnableAutoSizing = true;
        panel._solveStatusText.FontSizeMax = 34;
        panel._solveStatusText.FontSizeMin = 18;
        panel._selectedDateText = Dc.Label(Dc.At(status.Owner, "Date", new Vector2(250, 0), new Vector2(200, 70)), string.Empty, 34, DailyChallengeLook.Gold, TextAnchor.MiddleRight);

        var play = Dc.FromTop(page, "Play Button", 0, 1060, new Vector2(440, 110));
        panel._playButtonImage = Dc.Image(play, Color.White, sprite: look.ActiveButton, raycast: true);
        // Slicing keeps the border of the sprite unstretched at this button's size.
        panel._playButtonImage.Type = ImageType.Sliced;
        panel._playButtonImage.Border = DailyChallengeLook.ButtonBorder;
        panel._playButton = play.Owner.AddBehaviour<Button>();
        panel._buttonActiveSprite = look.ActiveButton;
        panel._buttonDisabledSprite = look.DisabledButton;
        // The caption sits under an object of its own, so the panel can switch it without touching
        // the button's background.
        var section = UiParts.Stretch(play.Owner, "Play Section");
        panel._playButtonPlaySection = section.Owner;
        panel._playText = UiParts.Caption(section.Owner, string.Empty, 46, Color.White);

        var trophies = Dc.FromTop(page, "Trophy Room Button", 0, 1195, new Vector2(320, 90));
        (panel._trophyRoomButton, panel._trophyText, _) = Dc.Button(trophies, DailyChallengeLook.Button, 45, string.Empty, 34, DailyChallengeLook.PageText);
        // Keeps the caption off the cup. On the 320-wide button the left edge lies at -160, so an
        // inset of 80 starts the text at -80, while the cup ends at -82.
        panel._trophyText.RectTransform.OffsetMin = new Vector2(80, 0);
        Dc.Image(Dc.At(trophies.Owner, "Cup", new Vector2(-110, 0), new Vector2(56, 70)), Color.White, sprite: look.Trophies.Get("2020_1_Gold"));
        // A radius of half the side makes the badge round; centred at 150, 36 it sticks out of the
        // button's top right corner by a few units.
        panel._trophyNotificationImage = Dc.Image(Dc.At(trophies.Owner, "Badge", new Vector2(150, 36), new Vector2(30, 30)), DailyChallengeLook.Badge, 15);

        // Comes last so that anything it adds to the page or the card lies over the content
        // already there.
        CalendarPopupsBuilder.Build(page, card.Owner, look);
        return panel;
    }

    private static BrimseyCalendarView BuildCalendarView(SceneObject card, DailyChallengeLook look)
    {
        var view = card.AddBehaviour<BrimseyCalendarView>();
        (view.PreviousMonthButton, _) = PageBuilder.RoundButton(card, "Previous Month", -280, 26, "<", DailyChallengeLook.Button, 76);
        (view.NextMonthButton, _) = PageBuilder.RoundButton(card, "Next Month", 280, 26, ">", DailyChallengeLook.Button, 76);
        var month = card.AddBehaviour<BrimseyMonthView>();
        view.MonthView = month;
        month.MonthNameText = Dc.Label(Dc.FromTop(card, "Month Name", 0, 20, new Vector2(420, 90)), string.Empty, 42, DailyChallengeLook.Ink);

        // Sunday first: column 0 is Sunday, as the grid counts.
        var initials = new Label[7];
        for (var column = 0; column < 7; column++)
            initials[column] = Dc.Label(Dc.FromTop(card, "Weekday " + column, ColumnX(column), 115, new Vector2(CellWidth, 40)), string.Empty, 28, DailyChallengeLook.Muted);
        (month.SundayText, month.MondayText, month.TuesdayText, month.WednesdayText, month.ThursdayText, month.FridayText, month.SaturdayText) =
            (initials[0], initials[1], initials[2], initials[3], initials[4], initials[5], initials[6]);

        // The glow layer is created before the grid, so the lights shine behind the day cells.
        var glowLayer = UiParts.Stretch(card, "Glow Layer");
        month._glowCanvasGroup = glowLayer.Owner.AddBehaviour<CanvasGroup>();
        var grid = UiParts.Stretch(card, "Grid");
        for (var i = 0; i < GridCells; i++)
        {
            // The index runs row by row: cell 16 is column 2 of row 2, so x is -90 and top is 160
            // + 2 * 80 = 320.
            var (x, top) = (ColumnX(i % 7), GridTop + i / 7 * CellHeight);
            var glowRect = Dc.FromTop(glowLayer.Owner, "Glow " + i, x, top, new Vector2(CellWidth, CellHeight));
            var glow = glowRect.Owner.AddBehaviour<BrimseyDayViewGlow>();
            glow._glowImage = Dc.Image(Dc.At(glowRect.Owner, "Light", Vector2.Zero, new Vector2(84, 84)), DailyChallengeLook.Gold.WithAlpha(0.5f), 42);
            // Glows and days are added in the same pass, so the same index in both lists means the
            // same grid position.
            month._dayViewGlows.Add(glow);
            month._allDays.Add(Cell(grid.Owner, i, x, top, look));
        }

        // Switches off the whole layer while the single glows stay active in themselves, so
        // activating this one object is enough to bring them back.
        glowLayer.Owner.SetActive(false);
        return view;
    }

    private static BrimseyDayView Cell(SceneObject grid, int index, float x, float top, DailyChallengeLook look)
    {
        var rect = Dc.FromTop(grid, "Day " + index, x, top, new Vector2(CellWidth, CellHeight));
        // A clear image that still takes raycasts makes the whole 90 by 80 cell tappable, not just
        // the visible disc.
        var hit = Dc.Image(rect, Color.Clear, raycast: true);
        var cell = rect.Owner.AddBehaviour<BrimseyDayView>();
        cell._button = rect.Owner.AddBehaviour<Button>();
        cell._button.TargetGraphic = hit;
        Image Disc(string name, float diameter, Color color) => Dc.Image(Dc.At(rect.Owner, name, Vector2.Zero, new Vector2(diameter, diameter)), color, diameter / 2);

        // The selection discs come first and are wider, so a 64-unit state disc on top leaves a
        // gold rim of (76 - 64) / 2 = 6 units. The number is added last to stay readable over all
        // of them.
        cell._playableDaySelectedImage = Disc("Selected", 76, DailyChallengeLook.Gold);
        cell._unplayableDaySelectedImage = Disc("Unplayable Selected", 76, DailyChallengeLook.Gold);
        cell._eventPlayableSelectedImage = Disc("Event Selected", 76, DailyChallengeLook.Gold);
        cell._unplayableRingImage = Disc("Unplayable Ring", 64, DailyChallengeLook.Ring);
        cell._playableImage = Disc("Playable", 64, DailyChallengeLook.DayDisc);
        cell._completedImage = Disc("Completed", 64, DailyChallengeLook.Green);
        // The crown is a child of the completed disc, so it appears and disappears with it.
        Dc.Image(Dc.At(cell._completedImage.Owner, "Crown", new Vector2(0, 2), new Vector2(44, 35)), Color.White, sprite: look.Crown);
        cell.DayNumberText = Dc.Label(UiParts.Stretch(rect.Owner, "Number"), string.Empty, 30, DailyChallengeLook.Ink);
        cell._normalColor = DailyChallengeLook.Ink;
        cell._selectedColor = DailyChallengeLook.Ink;
        cell._disabledColor = DailyChallengeLook.FutureDay;
        return cell;
    }

    /// <summary>
    /// Centres the seven columns on the card: column 0 lies at -270, column 3 at 0 and column 6 at
    /// 270. The weekday labels use it too, which keeps them above their days.
    /// </summary>
    private static float ColumnX(int column) => (column - 3) * CellWidth;
}
