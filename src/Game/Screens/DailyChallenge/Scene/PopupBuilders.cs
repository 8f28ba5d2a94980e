/*
 * Builds three popups under the canvas root, each starting from Dc.Shell for the tint and box and
 * from Dc.Panel for the shared panel fields. How-to-play and the landscape warning place their
 * parts at fixed distances from the box's top, while the event popup stacks rows in a vertical
 * layout and keeps its artwork out of that layout. The how-to-play pages are a masked strip moved
 * by a scroll view and turned by a tab view. Apart from the how-to-play button's caption, the text
 * fields are left empty for the popup components to fill.
 */
using System.Numerics;
using Platform.Cards;
using Platform.Drawing;
using Platform.Scenes;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Rendering;
using Platform.UI.Scrolling;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Color = Platform.Drawing.Color;
using Image = Platform.UI.Widgets.Image;

namespace Tavrin.UI.DailyChallenge;

/// <summary>Lays out the how-to-play popup, the event popup and the landscape warning.</summary>
internal static class PopupBuilders
{
    /// <summary>
    /// Width is the popup box and PageWidth the column inside it, which leaves a margin of 40 on
    /// each side.
    /// </summary>
    public const float Width = 640;
    public const float PageWidth = 560;

    /// <summary>
    /// The parts are placed by hand and must fit the 700-unit box: header 36 to 106, pages 130 to
    /// 460, pins 490 to 512, button 560 to 660.
    /// </summary>
    public static HowToPlayPopUp HowToPlay(SceneObject root)
    {
        var (tint, obj) = Dc.Shell(root, "How To Play Pop Up", new Vector2(Width, 700));
        Dc.Image(obj.GetBehaviour<RectTransform>()!, DailyChallengeLook.Card, 32, raycast: true);
        var popup = Dc.Panel(obj.AddBehaviour<HowToPlayPopUp>(), tint, DailyChallengePanelType.HowToPlayPopUp);
        popup._headerText = Dc.Label(Dc.FromTop(obj, "Header", 0, 36, new Vector2(PageWidth, 70)), string.Empty, 46, DailyChallengeLook.Ink);

        var view = Dc.FromTop(obj, "Pages", 0, 130, new Vector2(PageWidth, 330));
        // Clips the strip to the view, so the page that is not current stays out of sight.
        view.Owner.AddBehaviour<RectMask>();
        // The view itself takes the drag, so a swipe anywhere on the pages turns them.
        Dc.Image(view, Color.Clear, raycast: true);
        // Two pages wide, and hung from the view's left edge by its own left edge. At x = 0 the
        // first page fills the view; at x = -560 the second does. A third page would need a wider
        // strip and another pin.
        var content = UiParts.Rect(view.Owner, "Content", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(PageWidth * 2, 0));
        // The tab view hears each drag before the scroll view, which moves the content as its drag begins:
        // the page turn measures from where the content was.
        var tabs = view.Owner.AddBehaviour<ScrollableTabView>();
        var scroll = view.Owner.AddBehaviour<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // Without inertia the strip does not coast after release, which would compete with the tab
        // view's page turn.
        scroll.Inertia = false;
        var first = TabPage(content.Owner, "Page 1", 0);
        popup._firstTabFirstSentenceText = Sentence(first, "First", 40);
        // Two sentences share this page. Each is 150 high, so they cover 10 to 160 and 170 to 320
        // of the 330 available.
        var second = TabPage(content.Owner, "Page 2", 1);
        popup._secondTabFirstSentenceText = Sentence(second, "First", 10);
        popup._secondTabSecondSentenceText = Sentence(second, "Second", 170);
        tabs._scrollRect = scroll;
        // Listed left to right in the same order as the pages.
        tabs._scrollableTabPins = [Pin(obj, -20), Pin(obj, 20)];
        popup._scrollableTabView = tabs;

        var close = Dc.FromTop(obj, "Close Button", 0, 560, new Vector2(360, 100));
        Label caption;
        (popup._closeButton, caption, _) = Dc.Button(close, DailyChallengeLook.Green, 50, string.Empty, 44, Color.White);
        // The caption is looked up once, while building.
        caption.Text = Platform.Localisation.Localization.Get("Okay");
        return popup;
    }

    public static EventPopUp Event(SceneObject root, DailyChallengeLook look)
    {
        var (tint, obj) = Dc.Shell(root, "Event Pop Up", new Vector2(Width, 760));
        Dc.Image(obj.GetBehaviour<RectTransform>()!, DailyChallengeLook.Card, 32, raycast: true);
        var popup = Dc.Panel(obj.AddBehaviour<EventPopUp>(), tint, DailyChallengePanelType.EventPopUp);
        // Anchored to both upper corners with no extra width, so it spans the box whatever its
        // width.
        var top = UiParts.Rect(obj, "Top Image", new Vector2(0, 1), Vector2.One, Dc.TopCentre, Vector2.Zero, new Vector2(0, 170));
        popup._topImage = Dc.Image(top, DailyChallengeLook.Page, 32);
        // Without this the layout would stack the banner as a row and push the header down.
        Ignored(top.Owner);
        // The card set may not be found. The null then passes through to Artwork, which draws the
        // disc without a picture.
        var cards = SpriteSet.Find(CardArt.ClassicSetName);
        // All five artworks occupy the same place and start switched off, so the popup has to turn
        // on the one it wants.
        popup._dailyChallengeObject = Artwork(obj, "Daily Challenge Art", DailyChallengeLook.Gold, look.Crown);
        popup._specialEventObject = Artwork(obj, "Special Event Art", DailyChallengeLook.Gold, look.Trophies.Get("2021_1_Gold"));
        popup._eventOverObject = Artwork(obj, "Event Over Art", DailyChallengeLook.Ring, look.Trophies.Get("2020_1_Inactive"));
        popup._noInternetObject = Artwork(obj, "No Internet Art", DailyChallengeLook.Ring, null, "?");
        popup._customizationObject = Artwork(obj, "Customization Art", DailyChallengeLook.Green, cards?.Get(CardArt.BackName));

        var layout = obj.AddBehaviour<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.Spacing = 16;
        popup._verticalLayout = layout;
        // An empty row that keeps the header clear of the banner and artwork, which the layout
        // ignores. The artwork ends 150 below the top and the banner 170; the header starts at 190
        // plus 16 of spacing, 206.
        Row(obj, "Art Space", 10, 190);
        var header = Row(obj, "Header", PageWidth, EventPopUp.MinHeaderHeight);
        popup._headerText = Dc.Label(header, string.Empty, EventPopUp.MinHeaderFontSize, DailyChallengeLook.Ink, wrap: true);
        // The upper limit equals the starting size, so fitting a long header can only shrink it,
        // down to 24.
        popup._headerText.FontSizeMax = EventPopUp.MinHeaderFontSize;
        popup._headerText.FontSizeMin = 24;
        header.Owner.AddBehaviour<LayoutElement>().PreferredHeight = EventPopUp.MinHeaderHeight;
        // This row, the art space, the two buttons and the four gaps take 660 of the 760-unit box,
        // leaving 100 for the header.
        popup._contentText = Dc.Label(Row(obj, "Content", PageWidth, 230), string.Empty, 32, DailyChallengeLook.Muted, TextAnchor.UpperCenter, wrap: true);
        (popup._mainButton, popup._mainButtonText, _) = Dc.Button(Row(obj, "Main Button", 380, 100), DailyChallengeLook.Green, 50, string.Empty, 44, Color.White);
        (popup._laterButton, popup._laterButtonText, _) = Dc.Button(Row(obj, "Later Button", 380, 76), Color.Clear, 38, string.Empty, 34, DailyChallengeLook.Muted);
        return popup;
    }

    /// <summary>
    /// Has no button of its own, only a header and a wrapped text that ends at 300 of 330.
    /// </summary>
    public static LandscapeWarningPanel LandscapeWarning(SceneObject root)
    {
        var (tint, obj) = Dc.Shell(root, "Landscape Warning", new Vector2(Width, 330));
        Dc.Image(obj.GetBehaviour<RectTransform>()!, DailyChallengeLook.Card, 32, raycast: true);
        var panel = Dc.Panel(obj.AddBehaviour<LandscapeWarningPanel>(), tint, DailyChallengePanelType.LandscapeWarningPanel);
        panel._headerText = Dc.Label(Dc.FromTop(obj, "Header", 0, 40, new Vector2(PageWidth, 70)), string.Empty, 44, DailyChallengeLook.Ink);
        panel._contentText = Dc.Label(Dc.FromTop(obj, "Content", 0, 130, new Vector2(PageWidth, 170)), string.Empty, 32, DailyChallengeLook.Muted, TextAnchor.UpperCenter, wrap: true);
        return panel;
    }

    /// <summary>
    /// Pages stand side by side from the strip's left edge: index 0 starts at 0 and index 1 at 560.
    /// Each stretches to the strip's height.
    /// </summary>
    private static RectTransform TabPage(SceneObject content, string name, int index) =>
        UiParts.Rect(content, name, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(PageWidth * index, 0), new Vector2(PageWidth, 0));

    private static Label Sentence(RectTransform page, string name, float top) =>
        Dc.Label(Dc.FromTop(page.Owner, name, 0, top, new Vector2(PageWidth - 40, 150)), string.Empty, 34, DailyChallengeLook.Ink, TextAnchor.UpperCenter, wrap: true);

    /// <summary>
    /// A pin is a grey disc with a gold one of the same size on top, so showing or hiding the gold
    /// image alone changes its state.
    /// </summary>
    private static ScrollableTabPin Pin(SceneObject popup, float x)
    {
        var rect = Dc.FromTop(popup, "Pin", x, 490, new Vector2(22, 22));
        Dc.Image(rect, DailyChallengeLook.Ring, 11);
        var pin = rect.Owner.AddBehaviour<ScrollableTabPin>();
        pin._filledImage = Dc.Image(Dc.At(rect.Owner, "Filled", Vector2.Zero, new Vector2(22, 22)), DailyChallengeLook.Gold, 11);
        return pin;
    }

    private static SceneObject Artwork(SceneObject popup, string name, Color disc, Sprite? picture, string? glyph = null)
    {
        // Bottom 150 units inside the popup's top: the disc reaches 50 units above it.
        var rect = UiParts.Rect(popup, name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, -150), new Vector2(200, 200));
        Dc.Image(rect, disc, 100);
        Ignored(rect.Owner);
        // Scales the picture so that its longer side becomes 130 and its proportions stay. A 200
        // by 100 region gets a factor of 0.65 and is drawn at 130 by 65, inside the 200-unit disc.
        if (picture is not null) Dc.Image(Dc.At(rect.Owner, "Picture", Vector2.Zero, new Vector2(picture.Region.Width, picture.Region.Height) * (130f / Math.Max(picture.Region.Width, picture.Region.Height))), Color.White, sprite: picture);
        if (glyph is not null) Dc.Label(UiParts.Stretch(rect.Owner, "Glyph"), glyph, 110, DailyChallengeLook.Ink);
        rect.Owner.SetActive(false);
        return rect.Owner;
    }

    /// <summary>
    /// The position is zero because the layout places the row; the size matters, as the layout does
    /// not control it.
    /// </summary>
    private static RectTransform Row(SceneObject parent, string name, float width, float height) =>
        UiParts.Rect(parent, name, Dc.TopCentre, Dc.TopCentre, Dc.TopCentre, Vector2.Zero, new Vector2(width, height));

    private static void Ignored(SceneObject obj) => obj.AddBehaviour<LayoutElement>().IgnoreLayout = true;
}
