/*
 * Turns a child's behaviours into the ChildSize that a LayoutGroup arranges by. Callers check
 * Ignored first, which also drops objects without a RectTransform. Of then merges the wishes of
 * the content by maximum and lets an enabled LayoutElement replace them value by value.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;

namespace Platform.UI.Layout;

/// <summary>Reads what a child asks of its layout group: an enabled <see cref="LayoutElement"/> first, then its content, then its current size.</summary>
public static class LayoutSizes
{
    public static bool Ignored(SceneObject child) =>
        !child.ActiveSelf || child.GetBehaviour<RectTransform>() is null || child.GetBehaviour<LayoutElement>() is { Enabled: true, IgnoreLayout: true };

    public static ChildSize Of(RectTransform child)
    {
        var current = child.Size;
        Vector2 min = default, pref = default, flex = default;
        var anyContent = false;
        var behaviours = child.Owner.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var behaviour = behaviours[i];
            // LayoutElement is skipped here because it overrides the merged result below instead
            // of joining the maximum.
            if (behaviour is LayoutElement || behaviour is not ILayoutElement { } e || !behaviour.Enabled) continue;
            anyContent = true;
            // The maximum starts at zero, so a "no opinion" of -1 drops out: -1 and 40 give 40, -1
            // alone gives 0.
            min = Vector2.Max(min, new Vector2(e.MinWidth, e.MinHeight));
            pref = Vector2.Max(pref, new Vector2(e.PreferredWidth, e.PreferredHeight));
            flex = Vector2.Max(flex, new Vector2(e.FlexibleWidth, e.FlexibleHeight));
        }

        // The current size stands in only when no enabled content was found; content without an
        // opinion leaves the preferred size at 0.
        if (!anyContent) pref = current;
        if (child.GetBehaviour<LayoutElement>() is { Enabled: true } o)
        {
            // Zero counts as a set value: over a content minimum of 50, a MinWidth of 0 gives 0
            // and -1 keeps 50.
            min = new Vector2(o.MinWidth >= 0 ? o.MinWidth : min.X, o.MinHeight >= 0 ? o.MinHeight : min.Y);
            pref = new Vector2(o.PreferredWidth >= 0 ? o.PreferredWidth : pref.X, o.PreferredHeight >= 0 ? o.PreferredHeight : pref.Y);
            flex = new Vector2(o.FlexibleWidth >= 0 ? o.FlexibleWidth : flex.X, o.FlexibleHeight >= 0 ? o.FlexibleHeight : flex.Y);
        }

        return new ChildSize(min, pref, flex, current);
    }
}
