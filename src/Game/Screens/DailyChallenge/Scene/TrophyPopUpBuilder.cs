/*
 * Builds the trophy popup as one vertical column and registers the artwork it shows as scene
 * templates. Build files the templates first, then creates the box, its layout and height fitter,
 * and finally the rows from top to bottom; their order of creation is their order on screen. The
 * popup component receives the rows, the tier sprites and an empty parent for the artwork, and
 * does the rest later.
 */
using System.Globalization;
using System.Numerics;
using Platform.Scenes;
using Platform.Trophies;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Color = Platform.Drawing.Color;
using Image = Platform.UI.Widgets.Image;

namespace Tavrin.UI.DailyChallenge;

/// <summary>Lays out the trophy popup's column and files the 24 trophy artwork templates under their resource paths.</summary>
internal static class TrophyPopUpBuilder
{
    public const float Width = 640;

    public static TrophyPopUp Build(SceneObject root, DailyChallengeLook look)
    {
        AddArtworkTemplates(root.Scene);
        var (tint, obj) = Dc.Shell(root, "Trophy Pop Up", new Vector2(Width, 800));
        Dc.Image(obj.GetBehaviour<RectTransform>()!, DailyChallengeLook.Card, 32, raycast: true);
        var popup = Dc.Panel(obj.AddBehaviour<TrophyPopUp>(), tint, DailyChallengePanelType.TrophyPopUp);
        var layout = obj.AddBehaviour<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.Spacing = 14;
        // Only the bottom is padded, so the top bar sits flush with the box's upper edge.
        layout.Padding = new RectOffset(0, 0, 0, 36);
        popup._verticalLayout = layout;
        // MinHeight stays 0, so the box follows the column alone and 800 is just the starting
        // height. With all nine rows shown it needs 976 for rows, 112 for the eight gaps and 36 of
        // padding, 1124 in total; hidden rows make it shorter.
        var fitter = obj.AddBehaviour<ContentHeightFitter>();
        fitter.Layout = layout;

        // Has no sprite yet; the bronze, silver and gold versions are handed over below for the
        // popup to choose from.
        popup._topBarImage = Dc.Image(Row(obj, "Top Bar", 560, 60), Color.White);
        popup._topBarProgressImage = Dc.Image(Row(obj, "Top Bar Progress", 560, 60), Color.White, sprite: look.Trophies.Get("TopBar_Progress"));
        popup._bronzeTopBarSprite = look.Trophies.Get("TopBar_Bronze");
        popup._silverTopBarSprite = look.Trophies.Get("TopBar_Silver");
        popup._goldTopBarSprite = look.Trophies.Get("TopBar_Gold");
        popup._headerText = Dc.Label(Row(obj, "Header", 560, 70), string.Empty, 46, DailyChallengeLook.Ink);
        popup._crownObject = Dc.Image(Row(obj, "Crown", 120, 96), Color.White, sprite: look.Crown).Owner;
        popup._wonText = Dc.Label(Row(obj, "Won", 560, 44), string.Empty, 30, DailyChallengeLook.Muted);
        popup._trophyText = Dc.Label(Row(obj, "Trophy Name", 560, 56), string.Empty, 40, DailyChallengeLook.DeepGold);
        var trophy = Row(obj, "Trophy", 300, 340);
        popup._trophyObject = trophy.Owner;
        // A stretched child holds the artwork, so the row keeps its 300 by 340 in the column
        // whatever is placed inside.
        popup._trophyParent = UiParts.Stretch(trophy.Owner, "Trophy Parent");
        popup._trophyAtlas = look.Trophies;
        popup._monthlyProgressView = ProgressViewBuilder.Build(Row(obj, "Monthly Progress", 560, ProgressViewBuilder.Height), 560, look, DailyChallengeLook.Ink);
        // These settings are made here rather than in ProgressViewBuilder, so they affect this
        // popup's bar only.
        popup._monthlyProgressView._onlyAnimateIncrease = true;
        popup._monthlyProgressView._useBounce = true;
        popup._monthlyProgressView._delay = 0.5f;
        var button = Row(obj, "Great Button", 360, 100);
        (popup._mainButton, popup._buttonText, _) = Dc.Button(button, DailyChallengeLook.Green, 50, string.Empty, 44, Color.White);
        return popup;
    }

    /// <summary>One artwork object per art set and month: trophy and shadow images, the helper knowing its month.</summary>
    private static void AddArtworkTemplates(Scene scene)
    {
        foreach (var set in new[] { TrophyArt.EvenYearSet, TrophyArt.OddYearSet })
        {
            // Months run from 1 to 12, and the same number goes into the template's path and its
            // helper, so a start at 0 would break both.
            for (var month = 1; month <= 12; month++)
            {
                var template = scene.CreateTemplate($"Trophy {set} {month}");
                var rect = template.AddBehaviour<RectTransform>();
                // Anchors from corner to corner with no extra size make the artwork fill whatever
                // parent it is placed under.
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                rect.SizeDelta = Vector2.Zero;
                // Created before the cup so that the cup draws over it, and shifted 12 right and
                // 12 down to show at the edge.
                var shadow = Cup(template, "Shadow", new Vector2(12, -12), DailyChallengeLook.Shadow);
                var cup = Cup(template, "Trophy", Vector2.Zero, Color.White);
                var helper = template.AddBehaviour<TrophyPopUpImageHelper>();
                helper._trophyImage = cup;
                helper._shadowImage = shadow;
                helper.Month = month;
                // The path is the key the artwork is found by. The set must come before the month,
                // as the format expects, and the invariant culture keeps the key the same on each
                // system.
                scene.AddTemplate(string.Format(CultureInfo.InvariantCulture, TrophyPopUp.ArtworkResourcePath, set, month), template);
            }
        }
    }

    /// <summary>
    /// Creates a white or shadow-coloured image with no sprite, at 1.6 times the cup's drawn size;
    /// the helper holds both images.
    /// </summary>
    private static Image Cup(SceneObject parent, string name, Vector2 at, Color color) =>
        Dc.Image(Dc.At(parent, name, at, new Vector2(TrophyArt.CupWidth * 1.6f, TrophyArt.CupHeight * 1.6f)), color);

    /// <summary>
    /// The layout moves the row but keeps this size, because it controls neither width nor height.
    /// </summary>
    private static RectTransform Row(SceneObject parent, string name, float width, float height) =>
        UiParts.Rect(parent, name, Dc.TopCentre, Dc.TopCentre, Dc.TopCentre, Vector2.Zero, new Vector2(width, height));
}
