/*
 * Builds the house ad's strip and card once, both inactive, and then keeps them in step with the
 * ad library's state. AdMediation calls Update each frame and also when a show begins or ends;
 * Update compares the wanted banner and ad with the ones last shown and switches objects only on a
 * difference. Presses travel the other way: the strip clicks its BannerAdView, and the cross asks
 * AdMediation to close the ad, which leads back to Update with no ad.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;

namespace Platform.Ads;

/// <summary>
/// What the house ad looks like in the window: a strip in the banner's place at the top of the screen and,
/// over everything, a full-screen card with a close button. Built on first need, above every canvas of the
/// game; the dim layer under the card takes every press while it is shown.
/// </summary>
internal sealed class HouseAdScreens
{
    public const int SortingOrder = int.MaxValue - 1;
    public const float CardMargin = 24;
    public const float CloseSize = 56;

    private static readonly Color BannerColor = Color.FromHex("#20344A");
    private static readonly Color CardColor = Color.FromHex("#F7F4EC");
    private static readonly Color InkColor = Color.FromHex("#1C2430");
    private static readonly Color QuietInk = Color.FromHex("#6B7280");

    private readonly Scene scene;
    private readonly RectTransform banner;
    private readonly SceneObject interstitial;
    private readonly RectTransform card;
    private readonly Label placementLabel;
    /// <summary>
    /// What the scene objects currently reflect; Update compares against these two, and the strip's
    /// click goes to shownBanner.
    /// </summary>
    private BannerAdView? shownBanner;
    private FullscreenAd? shownAd;

    public HouseAdScreens(AdMediation owner)
    {
        scene = owner.Scene;
        var root = scene.CreateObject("house ads");
        root.IsHidden = true;
        root.KeepAcrossLoads = true;
        root.AddBehaviour<Canvas>().SortingOrder = SortingOrder;

        banner = Box(root, "Banner", BannerColor, 0);
        // Anchors and pivot share the top centre point, so the strip hangs from the top edge and
        // SizeDelta is its full size.
        banner.AnchorMin = banner.AnchorMax = banner.Pivot = new Vector2(0.5f, 1f);
        // The field is read at click time, so the click reaches the banner shown then, not one
        // fixed at construction.
        banner.Owner.AddBehaviour<Button>().OnClick.AddListener(() => shownBanner?.Click());
        Text(banner.Owner, "Tavrin Patience  ·  house ad", 20, Color.White, TextAnchor.MiddleCenter);
        // Must start inactive to match the null shownBanner: Update would see no difference and
        // leave an empty strip on screen.
        banner.Owner.SetActive(false);

        interstitial = scene.CreateObject("Interstitial", root);
        Stretch(interstitial.AddBehaviour<RectTransform>());
        // The dim layer takes every press: the table under the ad is out of reach until it closes.
        Stretch(Box(interstitial, "Dim", new Color(0, 0, 0, 0.78f), 0));
        card = Box(interstitial, "Card", CardColor, 24);
        var heading = Text(card.Owner, "House ad", 44, InkColor, TextAnchor.MiddleCenter);
        Place(heading, new Vector2(0, 0.55f), new Vector2(1, 0.75f));
        var body = Text(card.Owner, "No ad network is connected: this card stands where an advertisement would.", 24, InkColor, TextAnchor.UpperCenter);
        Place(body, new Vector2(0.1f, 0.25f), new Vector2(0.9f, 0.52f));
        placementLabel = Text(card.Owner, string.Empty, 18, QuietInk, TextAnchor.MiddleCenter);
        Place(placementLabel, new Vector2(0, 0.04f), new Vector2(1, 0.12f));
        var tag = Text(card.Owner, "Advertisement", 18, QuietInk, TextAnchor.MiddleLeft);
        Place(tag, new Vector2(0.06f, 0.9f), new Vector2(0.7f, 0.98f));

        // A corner radius of half the side, 28 of 56, makes the button round. It hangs from the
        // card's top right corner, 12 units in from both edges.
        var close = Box(card.Owner, "Close", InkColor, CloseSize / 2);
        close.AnchorMin = close.AnchorMax = close.Pivot = Vector2.One;
        close.AnchoredPosition = new Vector2(-12, -12);
        close.SizeDelta = new Vector2(CloseSize, CloseSize);
        close.Owner.AddBehaviour<Button>().OnClick.AddListener(() => owner.CloseShowingAd());
        var cross = Text(close.Owner, "×", 40, Color.White, TextAnchor.MiddleCenter);
        Stretch(cross.RectTransform);
        interstitial.SetActive(false);
    }

    public RectTransform Banner => banner;

    public RectTransform Card => card;

    /// <summary>
    /// Found by name among the card's direct children, so renaming the "Close" box makes First
    /// throw.
    /// </summary>
    public RectTransform CloseButton => card.Owner.Children.First(c => c.Name == "Close").GetBehaviour<RectTransform>()!;

    public void Update(IReadOnlyList<BannerAdView> banners, FullscreenAd? showing)
    {
        // There is one strip, so the first view in list order that is both loaded and visible
        // takes it; a later one appears only when those before it are hidden or not loaded.
        BannerAdView? visible = null;
        foreach (var view in banners)
        {
            if (!view.IsLoaded || !view.IsVisible) continue;
            visible = view;
            break;
        }

        if (visible != shownBanner)
        {
            shownBanner = visible;
            banner.Owner.SetActive(visible is not null);
            // Setting the size only on a change is enough, since a view's Dimensions never change.
            if (visible is not null) banner.SizeDelta = visible.Dimensions;
        }

        if (showing != shownAd)
        {
            shownAd = showing;
            interstitial.SetActive(showing is not null);
            if (showing is not null) placementLabel.Text = showing.Request.PlacementName;
        }

        if (showing is not null)
        {
            // Recomputed on each call so that the card follows a resized window. A 1080 x 1920
            // screen gives the upper limit, 520 x 720; 400 x 700 gives 352 x 604; 200 x 250 would
            // give 152 x 154, which the next line raises to 160 x 200.
            var size = new Vector2(Math.Min(scene.Screen.Width - 2 * CardMargin, 520), Math.Min(scene.Screen.Height - 4 * CardMargin, 720));
            card.SizeDelta = Vector2.Max(size, new Vector2(160, 200));
        }
    }

    private RectTransform Box(SceneObject parent, string name, Color color, float cornerRadius)
    {
        var rect = scene.CreateObject(name, parent).AddBehaviour<RectTransform>();
        var image = rect.Owner.AddBehaviour<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return rect;
    }

    private Label Text(SceneObject parent, string text, float size, Color color, TextAnchor alignment)
    {
        var rect = scene.CreateObject("Text", parent).AddBehaviour<RectTransform>();
        // Text fills its parent by default; callers that want a smaller area call Place
        // afterwards.
        Stretch(rect);
        var label = rect.Owner.AddBehaviour<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        // Lets a press on the words reach the button or layer behind them.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// The corners are fractions of the parent, and the zero SizeDelta adds nothing to them: 0.55
    /// to 0.75 on a card 720 high spans 396 to 540 from the bottom.
    /// </summary>
    private static void Place(Label label, Vector2 min, Vector2 max)
    {
        var rect = label.RectTransform;
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = Vector2.Zero;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }
}
