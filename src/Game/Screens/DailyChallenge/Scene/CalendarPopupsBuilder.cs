/*
 * Builds the calendar's two bubbles in a container stretched over the card, and the announcement
 * and info bar directly on the page. Both bubbles come from Bubble, which makes the shared parts
 * (day disc, box, arrow, texts), wires them into the popup component and hands back the box so
 * that Offer can add its watch buttons and second arrow. The builders only create objects and fill
 * component fields: texts start empty, and the day disc and box start at position zero, for the
 * components to set later.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Tavrin.UI.Customization;
using Tavrin.UI.DailyChallenge.Calendar;
using Tavrin.Utilities.BackButton;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI.DailyChallenge;

/// <summary>
/// The calendar's bubbles (the advert offer and the warning), the special-event announcement and the info
/// bar. Nothing in the game opens them; they are built hidden with the page.
/// </summary>
internal static class CalendarPopupsBuilder
{
    public static void Build(SceneObject page, SceneObject card, DailyChallengeLook look)
    {
        var container = UiParts.Stretch(card, "Calendar Popups");
        Offer(container.Owner, look);
        Warning(container.Owner, look);
        EventAnnouncement(page);
        InfoBar(page);
    }

    /// <summary>
    /// Extends the shared bubble with two watch buttons and an arrow on the upper edge. The buttons
    /// are 180 wide and centred at -100 and 100, so they cover -190 to -10 and 10 to 190, which
    /// leaves a gap of 20 between them and fits the 420-wide box.
    /// </summary>
    internal static CalendarRewardedAdPopUp Offer(SceneObject container, DailyChallengeLook look)
    {
        var popup = Bubble<CalendarRewardedAdPopUp>(container, "Rewarded Ad Pop Up", look, out var bubble);
        popup._watchSingleButton = Watch(bubble, "Watch Single", -100);
        popup._watchMultipleButton = Watch(bubble, "Watch Multiple", 100);
        var top = UiParts.Rect(bubble, "Top Arrow", new Vector2(0.5f, 1), new Vector2(0.5f, 1), Dc.Centre, Vector2.Zero, new Vector2(28, 28));
        popup._topArrowRectTransform = top;
        Arrow(top);
        // The bubble starts with only its bottom arrow showing; the popup holds this rectangle so
        // that it can work with either edge.
        top.Owner.SetActive(false);
        return popup;
    }

    internal static CalendarWarningPopUp Warning(SceneObject container, DailyChallengeLook look) =>
        Bubble<CalendarWarningPopUp>(container, "Warning Pop Up", look, out _);

    /// <summary>
    /// The root stays active with the popup and back-key components on it, while everything drawn
    /// sits under "Faded". One CanvasGroup therefore fades disc, box and arrow together, and
    /// switching "Faded" off hides them without deactivating the component.
    /// </summary>
    private static T Bubble<T>(SceneObject container, string name, DailyChallengeLook look, out SceneObject bubble)
        where T : CalendarPopUp, new()
    {
        var root = UiParts.Stretch(container, name);
        root.Owner.AddBehaviour<BackButtonHandler>();
        var faded = UiParts.Stretch(root.Owner, "Faded");
        var group = faded.Owner.AddBehaviour<CanvasGroup>();
        // Anchored to the lower left corner, so a position given later is measured from there. A
        // radius of 38 on a 76-unit square makes it a circle.
        var day = UiParts.Rect(faded.Owner, "Day", Vector2.Zero, Vector2.Zero, Dc.Centre, Vector2.Zero, new Vector2(76, 76));
        Dc.Image(day, DailyChallengeLook.Gold, 38);
        var dayText = Dc.Label(UiParts.Stretch(day.Owner, "Number"), string.Empty, 30, DailyChallengeLook.Ink);
        var crown = Dc.Image(Dc.At(day.Owner, "Crown", Vector2.Zero, new Vector2(50, 40)), Color.White, sprite: look.Crown);
        // The pivot is the middle of the bottom edge, so the box's position names the point its
        // lower edge stands on and the box extends upwards from it.
        var rect = UiParts.Rect(faded.Owner, "Bubble", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(420, 230));
        Dc.Image(rect, DailyChallengeLook.Ink, 20, raycast: true);
        var arrow = UiParts.Rect(rect.Owner, "Arrow", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Dc.Centre, Vector2.Zero, new Vector2(28, 28));
        Arrow(arrow);
        var header = Dc.Label(Dc.FromTop(rect.Owner, "Header", 0, 14, new Vector2(380, 44)), string.Empty, 30, DailyChallengeLook.Gold);
        var content = Dc.Label(Dc.FromTop(rect.Owner, "Content", 0, 60, new Vector2(380, 90)), string.Empty, 24, DailyChallengeLook.PageText, TextAnchor.UpperCenter, wrap: true);
        var popup = root.Owner.AddBehaviour<T>();
        popup.PopUpRectTransform = rect;
        popup.ArrowRectTransform = arrow;
        popup.DayViewRectTransform = day;
        popup.DayText = dayText;
        popup.CrownImage = crown;
        popup.HeaderText = header;
        popup.ContentText = content;
        popup.CanvasGroup = group;
        popup.ConnectorImageHelper = root.Owner.AddBehaviour<ConnectorImageHelper>();
        // The handler was added when the root was made, so this lookup finds it; moving that step
        // below this line would leave the field null.
        popup.BackButtonHandler = root.Owner.GetBehaviour<BackButtonHandler>()!;
        faded.Owner.SetActive(false);
        bubble = rect.Owner;
        return popup;
    }

    /// <summary>
    /// Turns a square by 45 degrees to make a pointer. Centred on the box's edge, a 28-unit square
    /// has a diagonal of about 39.6, so a tip of about 20 sticks out while the other half merges
    /// with the box, which has the same colour.
    /// </summary>
    private static void Arrow(RectTransform rect)
    {
        Dc.Image(rect, DailyChallengeLook.Ink);
        rect.Owner.LocalAngle = 45;
    }

    /// <summary>
    /// Builds one watch button with its three faces: caption and icon, loading, and no connection.
    /// It starts 160 below the box's top and ends at 216 of 230, just under the content text, which
    /// ends at 150.
    /// </summary>
    private static RewardedAdButton Watch(SceneObject bubble, string name, float x)
    {
        var rect = Dc.FromTop(bubble, name, x, 160, new Vector2(180, 56));
        var (button, caption, _) = Dc.Button(rect, DailyChallengeLook.Green, 28, string.Empty, 26, Color.White);
        var watch = rect.Owner.AddBehaviour<RewardedAdButton>();
        watch.WatchButton = button;
        watch._watchText = caption;
        watch._adIconObject = Dc.Image(Dc.At(rect.Owner, "Ad Icon", new Vector2(-66, 0), new Vector2(26, 26)), Color.White, 6).Owner;
        // The loading and no-connection layers cover the whole button and start switched off, so
        // the caption and icon are the first state shown.
        var loading = UiParts.Stretch(rect.Owner, "Loading");
        watch._loadingObject = loading.Owner;
        watch._loadingText = Dc.Label(loading, string.Empty, 22, Color.White);
        loading.Owner.SetActive(false);
        var offline = UiParts.Stretch(rect.Owner, "No Connection");
        watch._noConnectionObject = offline.Owner;
        watch._noConnectionText = Dc.Label(offline, string.Empty, 22, Color.White);
        offline.Owner.SetActive(false);
        return watch;
    }

    internal static CalendarEventActivePopUp EventAnnouncement(SceneObject page)
    {
        var root = UiParts.Stretch(page, "Event Active Pop Up");
        // Created before the box so that the box draws over it. It starts clear; the colour to
        // reach is passed separately in _tintColor.
        var tint = Dc.Image(UiParts.Stretch(root.Owner, "Tint"), Color.Clear, raycast: true);
        var box = Dc.At(root.Owner, "Pop Up", Vector2.Zero, new Vector2(600, 300));
        Dc.Image(box, DailyChallengeLook.Card, 28);
        var popup = root.Owner.AddBehaviour<CalendarEventActivePopUp>();
        popup._tintImage = tint;
        popup._tintColor = DailyChallengeLook.Tint;
        popup._eventActivePopUpObject = box.Owner;
        popup._eventActivePopUpCanvasGroup = box.Owner.AddBehaviour<CanvasGroup>();
        popup._eventActivePopUpHeaderText = Dc.Label(Dc.FromTop(box.Owner, "Header", 0, 30, new Vector2(540, 60)), string.Empty, 40, DailyChallengeLook.Ink);
        popup._eventActivePopUpContentText = Dc.Label(Dc.FromTop(box.Owner, "Content", 0, 110, new Vector2(540, 160)), string.Empty, 30, DailyChallengeLook.Muted, TextAnchor.UpperCenter, wrap: true);
        tint.Owner.SetActive(false);
        box.Owner.SetActive(false);
        return popup;
    }

    internal static DailyChallengeInfoBar InfoBar(SceneObject page)
    {
        var rect = Dc.FromTop(page, "Info Bar", 0, 1290, new Vector2(700, 40));
        Dc.Image(rect, DailyChallengeLook.Ink.WithAlpha(0.85f), 20);
        var bar = rect.Owner.AddBehaviour<DailyChallengeInfoBar>();
        bar._canvasGroup = rect.Owner.AddBehaviour<CanvasGroup>();
        bar._infoText = Dc.Label(UiParts.Stretch(rect.Owner, "Text"), string.Empty, 24, DailyChallengeLook.PageText);
        return bar;
    }
}
