/*
 * Turns a given rectangle into a month's progress display by adding a MonthlyProgressView and
 * filling its fields with the label, the bar's fill, the cups and the trophy sprite lists. Only
 * the starting state is set here: an empty fill, "0" counts, and all three cups at the bar's left
 * end, for the view to move and update.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Trophies;
using Platform.UI.Rects;
using Platform.UI.Text;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI.DailyChallenge;

/// <summary>Builds a month's progress bar: the "wins/days" label over a bar with its fill and the three cups with their counts.</summary>
internal static class ProgressViewBuilder
{
    /// <summary>
    /// Room for the whole stack: label 0 to 40, bar 66 to 90, cups down to 108 and counts from 110
    /// to 140.
    /// </summary>
    public const float Height = 150;

    public static MonthlyProgressView Build(RectTransform rect, float barWidth, DailyChallengeLook look, Color textColor)
    {
        var obj = rect.Owner;
        var view = obj.AddBehaviour<MonthlyProgressView>();
        view._bronzeTrophies = TrophyArt.TierList(look.Trophies, TrophyArt.Bronze);
        view._silverTrophies = TrophyArt.TierList(look.Trophies, TrophyArt.Silver);
        view._goldTrophies = TrophyArt.TierList(look.Trophies, TrophyArt.Gold);
        view._progressText = Dc.Label(Dc.FromTop(obj, "Progress", 0, 0, new Vector2(barWidth, 40)), "0/0", 30, textColor, TextAnchor.MiddleLeft);

        var bar = Dc.FromTop(obj, "Bar", 0, 66, new Vector2(barWidth, 24));
        Dc.Image(bar, DailyChallengeLook.Bar, 12);
        // Fixed to the bar's left edge at full height with no width, so widening it makes it grow
        // to the right.
        var fill = UiParts.Rect(bar.Owner, "Fill", Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        view._fillImage = Dc.Image(fill, DailyChallengeLook.Green, 12);
        (view._bronzeCupImage, view._bronzeCountText) = Cup(bar.Owner, "Bronze Cup", textColor);
        (view._silverCupImage, view._silverCountText) = Cup(bar.Owner, "Silver Cup", textColor);
        (view._goldCupImage, view._goldCountText) = Cup(bar.Owner, "Gold Cup", textColor);
        return view;
    }

    private static (Platform.UI.Widgets.Image Cup, Platform.UI.Widgets.Label Count) Cup(SceneObject bar, string name, Color textColor)
    {
        // With the pivot at 0.3 of its 60-unit height, a cup reaches 18 below the bar's lower edge
        // and 42 above it.
        var rect = UiParts.Rect(bar, name, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(48, 60));
        var cup = Dc.Image(rect, Color.White);
        var count = UiParts.Rect(rect.Owner, "Count", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -2), new Vector2(70, 30));
        return (cup, Dc.Label(count, "0", 22, textColor));
    }
}
