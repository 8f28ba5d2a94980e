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

    public static (Button Button, Label Glyph) RoundButton(SceneObject parent, string name, float x, float top, string glyph, Color? color = null, float size = 90)
    {
        var rect = Dc.FromTop(parent, name, x, top, new Vector2(size, size));
        var (button, label, _) = Dc.Button(rect, color ?? DailyChallengeLook.Button, size / 2, glyph, size * 0.53f, DailyChallengeLook.PageText);
        return (button, label);
    }
}
