/*
 * Builds the object tree of one end-of-game panel and fills the fields that EndGamePanel works
 * with. Build makes the panel object, its confetti, the safe area and a vertical column, then
 * hands the column's parts to BuildHeader, BuildStats, BuildMenu and, in portrait,
 * BuildCrossPromo. The results and the menu are stretched over the same body, and the panel
 * decides at run time which of them is seen. Positions are worked out from the body's size around
 * its centre, so a changed height or margin moves the rows that follow from it.
 */
using System.Numerics;
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Tavrin.CrossPromo;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI.EndGame;

/// <summary>Lays out one copy of the panel: portrait stacks header, body and cross-promotion; landscape puts the header in a top area.</summary>
internal static class EndGamePanelBuilder
{
    public static EndGamePanel Build(SceneObject parent, string name, bool portrait, EndGameLook look,
        CanvasActions actions)
    {
        var panelRect = UiParts.Stretch(parent, name);
        // The landscape column nearly fills the reference height and hangs from the top: a short window's
        // uniform scale shrinks it towards the top edge, so its bottom stays inside the window.
        if (!portrait) panelRect.Pivot = new Vector2(0.5f, 1);
        var obj = panelRect.Owner;
        // Kept inactive until the end of Build, because the panel's OnCreate uses the buttons and
        // labels, which must all be assigned by then.
        obj.SetActive(false);
        var panel = obj.AddBehaviour<EndGamePanel>();
        panel._isPortraitPanel = portrait;
        panel._actions = actions;
        panel._topButtonSprite = look.TopButton;
        panel._midButtonSprite = look.MidButton;

        // Confetti first, so that it flies behind the results card.
        foreach (var x in new[] { 0.12f, 0.88f })
        {
            // One source near each side, at 12 and 88 percent of the width and low on the panel.
            var burst = Ui.Box(obj, "Confetti", new Vector2(10, 10), Vector2.Zero, new Vector2(x, 0.1f));
            var particles = burst.Owner.AddBehaviour<ParticleEffect>();
            particles.RaycastTarget = false;
            // Different seeds keep the two bursts from being copies of each other.
            particles.Seed = x < 0.5f ? 11 : 29;
            particles.Speed = 2200f;
            particles.Gravity = 1600f;
            particles.PieceSize = 22f;
            panel._particles.Add(particles);
        }

        var safe = UiParts.Stretch(obj, "Safe Area");
        panel._safeAreaRectTransform = safe;
        var column = UiParts.Stretch(safe.Owner, "Column");
        var layout = column.Owner.AddBehaviour<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // The group positions the children but leaves their sizes alone, so the sizes given to
        // Ui.Box below hold.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        // In portrait the parts take 480 + 40 + 880 + 40 + 160 = 1600, which with the largest top
        // padding of 300 still fits into 1920. In landscape 450 + 10 + 580 = 1040 fits into 1080.
        // Check these sums when changing a size.
        layout.Spacing = portrait ? 40 : 10;

        RectTransform header;
        if (portrait)
        {
            panel._layoutGroup = layout;
            header = Ui.Box(column.Owner, "Header", new Vector2(1000, 480), Vector2.Zero);
        }
        else
        {
            layout.Padding = new RectOffset(0, 0, 0, 0);
            // The panel later changes this area's height and scale for tall windows; the header is
            // its child and so grows with it.
            var top = Ui.Box(column.Owner, "Top Area", new Vector2(1920, EndGamePanel.LandscapeDefaultTopSize), Vector2.Zero);
            panel._topRectTransform = top;
            header = Ui.Box(top.Owner, "Header", new Vector2(1000, 420), Vector2.Zero);
        }

        BuildHeader(header, panel);
        var bodySize = portrait ? new Vector2(940, 880) : new Vector2(1100, 580);
        var body = Ui.Box(column.Owner, "Body", bodySize, Vector2.Zero);
        BuildStats(body, bodySize, portrait, panel, look);
        BuildMenu(body, bodySize, panel, look);
        if (portrait)
        {
            panel._crossPromoObject = BuildCrossPromo(column.Owner);
        }

        obj.SetActive(true);
        return panel;
    }

    private static void BuildHeader(RectTransform header, EndGamePanel panel)
    {
        // Added before the crown, so that it is drawn behind it. The radius of 145 is half of the
        // side, which makes the square a circle.
        var sunBurst = Ui.Box(header.Owner, "Sun Burst", new Vector2(290, 290), new Vector2(0, 70));
        Ui.Image(sunBurst, EndGameLook.PaleGold with { A = 0.2f }, 145);
        panel._sunBurstObject = sunBurst.Owner;
        panel._kingParent = BuildCrown(header.Owner, new Vector2(0, 65));
        // Left empty here: the panel's OnCreate writes the header, and UpdateStats writes the game
        // mode line beneath it.
        var title = Ui.Label(Ui.Box(header.Owner, "Header Text", new Vector2(1000, 110), new Vector2(0, -110)), string.Empty, 96, EndGameLook.White);
        panel._headerText = title;
        panel._gameModeText = Ui.Label(Ui.Box(header.Owner, "Game Mode", new Vector2(1000, 60), new Vector2(0, -185)), string.Empty, 44, EndGameLook.PaleGold);
    }

    // Three jewelled points on a band: the winner's crown over the header.
    private static SceneObject BuildCrown(SceneObject parent, Vector2 at)
    {
        var crown = Ui.Box(parent, "King", new Vector2(240, 170), at);
        foreach (var x in new[] { -85f, 0f, 85f })
        {
            // The middle point is taller, but all three stand on the same base at -35, since each
            // centre lies half its height above it. Their tops reach 85 and 60, and each jewel
            // sits 8 above its top.
            var tall = x == 0 ? 120f : 95f;
            Ui.Image(Ui.Box(crown.Owner, "Point", new Vector2(44, tall), new Vector2(x, -35 + tall / 2)), EndGameLook.Gold, 12);
            Ui.Image(Ui.Box(crown.Owner, "Jewel", new Vector2(46, 46), new Vector2(x, -35 + tall + 8)), EndGameLook.Gold, 23);
        }

        // Spans -77 to -13 and is added after the points, so it covers their lower ends.
        Ui.Image(Ui.Box(crown.Owner, "Band", new Vector2(240, 64), new Vector2(0, -45)), EndGameLook.Gold, 14);
        Ui.Image(Ui.Box(crown.Owner, "Stone", new Vector2(34, 34), new Vector2(0, -45)), EndGameLook.White with { A = 0.85f }, 17);
        return crown.Owner;
    }

    private static void BuildStats(RectTransform body, Vector2 size, bool portrait, EndGamePanel panel, EndGameLook look)
    {
        var stats = UiParts.Stretch(body.Owner, "Stats");
        Ui.Image(stats, EndGameLook.Card, 40);
        panel._statsObject = stats.Owner;
        panel._statsGroup = stats.Owner.AddBehaviour<CanvasGroup>();
        var rowHeight = portrait ? 170f : 105f;
        var rowWidth = size.X - 80;
        // The first row's centre, 40 below the card's top edge; each further row lies one row
        // height and a gap of 22 lower. In portrait that gives 315, 123 and -69, in landscape
        // 197.5, 70.5 and -56.5.
        var firstY = size.Y / 2 - 40 - rowHeight / 2;
        panel._time = EndGameStatBuilder.Build(stats, "Time", "BestTime", new Vector2(rowWidth, rowHeight), new Vector2(0, firstY), portrait, look);
        panel._score = EndGameStatBuilder.Build(stats, "Score", "BestScore", new Vector2(rowWidth, rowHeight), new Vector2(0, firstY - rowHeight - 22), portrait, look);
        panel._move = EndGameStatBuilder.Build(stats, "Moves", "LeastMoves", new Vector2(rowWidth, rowHeight), new Vector2(0, firstY - 2 * (rowHeight + 22)), portrait, look);

        var buttonHeight = portrait ? 150f : 120f;
        // Measured up from the bottom edge with the same margin of 40. In landscape the buttons'
        // top is at -130 and the last row ends at -109, which leaves 21 between them, so taller
        // rows would soon overlap the buttons.
        var buttonY = -size.Y / 2 + 40 + buttonHeight / 2;
        // Two buttons and a gap of 40 fill the row: in portrait 860 gives 410 each, with centres
        // at -225 and 225.
        var buttonWidth = (rowWidth - 40) / 2;
        (panel._playButton, panel._playButtonText) = Button(stats.Owner, "Menu Button", new Vector2(buttonWidth, buttonHeight),
            new Vector2(-(buttonWidth + 40) / 2, buttonY), EndGameLook.Blue, look);
        (panel._nextDealButton, panel._nextDealButtonText) = Button(stats.Owner, "Next Deal Button", new Vector2(buttonWidth, buttonHeight),
            new Vector2((buttonWidth + 40) / 2, buttonY), EndGameLook.Green, look);
    }

    private static void BuildMenu(RectTransform body, Vector2 size, EndGamePanel panel, EndGameLook look)
    {
        var menu = UiParts.Stretch(body.Owner, "Menu");
        Ui.Image(menu, EndGameLook.Card, 40);
        panel._menuObject = menu.Owner;
        var width = size.X - 80;
        var notice = Ui.Box(menu.Owner, "Terms Notice", new Vector2(width, 110), new Vector2(0, size.Y / 2 - 40 - 55));
        // This text is fetched while building, unlike the button captions, which the panel sets in
        // OnCreate.
        var legal = Ui.Label(notice, Localization.Get("LegalText_T"), 34, EndGameLook.Muted);
        legal.WordWrap = true;
        // Its two links open the terms and the privacy policy, as the new-game menu's legal line does.
        legal.RaycastTarget = true;
        notice.Owner.AddBehaviour<TosPpInfoPanel>()._legalText = legal;
        panel._tosPpPanel = notice.Owner;
        // The height left after the margins, the notice and three gaps of 24 is shared by three
        // rows, up to 150 each. Portrait would allow 206 and so gets 150; landscape gets (580 - 80
        // - 110 - 72) / 3 = 106.
        var rowHeight = Math.Min(150f, (size.Y - 80 - 110 - 3 * 24) / 3);
        // The rows start below the notice's place even when the notice is hidden, so they do not
        // move with the terms state. In landscape the centres are 63, -67 and -197, and the last
        // row ends exactly 40 above the card's bottom.
        var y = size.Y / 2 - 40 - 110 - 24 - rowHeight / 2;
        (panel._easyToWinGroup, panel._dailyButton, panel._dailyButtonText) = MenuRow(menu, "Daily Challenge Row", width, rowHeight, y, EndGameLook.Blue, look);
        (panel._newGameGroup, panel._newGameButton, panel._newGameButtonText) = MenuRow(menu, "New Game Row", width, rowHeight, y - rowHeight - 24, EndGameLook.Green, look);
        (panel._replayGroup, panel._replayButton, panel._replayButtonText) = MenuRow(menu, "Replay Row", width, rowHeight, y - 2 * (rowHeight + 24), EndGameLook.Gold, look);
    }

    // The promoted game's block: its title and line, the whole block its button.
    private static SceneObject BuildCrossPromo(SceneObject column)
    {
        var block = Ui.Box(column, "Cross Promotion", new Vector2(900, 160), Vector2.Zero);
        var image = Ui.Image(block, EndGameLook.Blue, 28);
        image.RaycastTarget = true;
        var button = block.Owner.AddBehaviour<Button>();
        button.TargetGraphic = image;
        var texts = block.Owner.AddBehaviour<CrossPromoPanel>();
        texts._titleText = Ui.Label(Ui.Box(block.Owner, "Title", new Vector2(860, 70), new Vector2(0, 30)), string.Empty, 48, EndGameLook.White);
        texts._infoText = Ui.Label(Ui.Box(block.Owner, "Info", new Vector2(860, 50), new Vector2(0, -38)), string.Empty, 34, EndGameLook.PaleGold);
        var item = block.Owner.AddBehaviour<CrossPromoItem>();
        // The same location that the panel reports when it sends its cross-promotion seen event,
        // so both name one place.
        item.location = CanvasActions.WinScreenLocation;
        item.game = CrossPromoItem.PromotedGame;
        item.link = TavrinCrossPromoCoordinator.DefaultCrossPromoUrl;
        item._button = button;
        return block.Owner;
    }

    /// <summary>
    /// The group sits on the row and the button is its child, so the menu can fade the one and
    /// scale the other with separate tweens and delays.
    /// </summary>
    private static (CanvasGroup, Button, Label) MenuRow(RectTransform menu, string name, float width, float height, float y, Color color, EndGameLook look)
    {
        var row = Ui.Box(menu.Owner, name, new Vector2(width, height), new Vector2(0, y));
        var group = row.Owner.AddBehaviour<CanvasGroup>();
        var (button, label) = Button(row.Owner, "Button", new Vector2(width, height), Vector2.Zero, color, look);
        return (group, button, label);
    }

    /// <summary>
    /// The caption starts empty and is returned with the button, so that the caller can store both
    /// in the panel's fields.
    /// </summary>
    private static (Button, Label) Button(SceneObject parent, string name, Vector2 size, Vector2 at, Color color, EndGameLook look)
    {
        var rect = Ui.Box(parent, name, size, at);
        var image = Ui.Image(rect, color);
        // Every button starts with the rounded sprite; the panel later swaps it on the new-game
        // button alone, according to the terms state.
        image.Sprite = look.TopButton;
        image.Type = ImageType.Sliced;
        // The border of 30 matches the corner radius painted into the 96 pixel sprite, so slicing
        // stretches the middle and leaves the corners undistorted at any button size used here.
        image.Border = EndGameLook.ButtonBorder;
        image.RaycastTarget = true;
        var button = rect.Owner.AddBehaviour<Button>();
        button.TargetGraphic = image;
        var label = Ui.Label(UiParts.Stretch(rect.Owner, "Text"), string.Empty, 52, EndGameLook.White);
        return (button, label);
    }
}
