using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI.DailyChallenge;

/// <summary>The full-screen pages' frame: the reference page scaled into the safe area, and their round header buttons.</summary>
internal static class PageBuilder
{
    /// <summary>A page of the reference size in the middle of the safe area, which a <see cref="SafeAreaController"/> fits.</summary>
    public static SceneObject Page(SceneObject panel)
    {
        var safe = UiParts.Stretch(panel, "Safe Area");
        var page = Dc.At(safe.Owner, "Page", Vector2.Zero, new Vector2(DailyChallengeCanvas.ReferenceWidth, DailyChallengeCanvas.ReferenceHeight));
        var controller = safe.Owner.AddBehaviour<SafeAreaController>();
        controller._safeAreaRectTransform = safe;
        controller._scalerTransform = page;
        return page.Owner;
    }

    public static (Button Button, Label Glyph) RoundButton(SceneObject parent, string name, float x, float top, string glyph, Color? color = null)
    {
        var rect = Dc.FromTop(parent, name, x, top, new Vector2(90, 90));
        var (button, label, _) = Dc.Button(rect, color ?? DailyChallengeLook.Button, 45, glyph, 48, DailyChallengeLook.PageText);
        return (button, label);
    }
}
