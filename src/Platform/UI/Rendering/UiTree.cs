using Platform.Scenes;
using Platform.UI.Rects;

namespace Platform.UI.Rendering;

/// <summary>
/// The drawing order of the UI: canvases by sorting order, then hierarchy order; inside a canvas depth
/// first, parents before children. Drawing and pointer hits walk the same order.
/// </summary>
internal static class UiTree
{
    /// <summary>The active, switched-on root canvases of the scene, bottom first.</summary>
    public static void CollectCanvases(Scene scene, List<Canvas> into)
    {
        into.Clear();
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], into);
        // An insertion sort is stable, so hierarchy order breaks ties, and a handful of canvases costs nothing.
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            for (; j >= 0 && into[j].SortingOrder > c.SortingOrder; j--) into[j + 1] = into[j];
            into[j + 1] = c;
        }
    }

    private static void Collect(SceneObject obj, List<Canvas> into)
    {
        if (!obj.ActiveInHierarchy || obj.CountBelow(CountedKind.UiRoot) == 0) return;
        if (CanvasOn(obj) is { } canvas && (obj.Parent is not { } parent || !HasRectTransform(parent)))
        {
            if (canvas.Enabled) into.Add(canvas);
            return;
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    // Typed by hand: this walk meets every object of the scene each frame, and a generic look-up's type test costs several times a plain one.
    private static Canvas? CanvasOn(SceneObject obj)
    {
        var behaviours = obj.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Canvas { IsDestroyed: false } canvas) return canvas;
        return null;
    }

    private static bool HasRectTransform(SceneObject obj)
    {
        var behaviours = obj.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is RectTransform { IsDestroyed: false }) return true;
        return false;
    }

    /// <summary>Calls the visitor for every active object under the canvas in drawing order, with the alpha of the groups above it.</summary>
    public static void Walk(SceneObject obj, float alpha, IUiVisitor visitor)
    {
        if (!obj.ActiveInHierarchy) return;
        // One pass over the behaviours, the first live one of each kind counting, as the typed look-ups would find it.
        Canvas? canvas = null;
        CanvasGroup? group = null;
        RectMask? firstMask = null;
        var behaviours = obj.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed) continue;
            if (b is Canvas c) canvas ??= c;
            else if (b is CanvasGroup g) group ??= g;
            else if (b is RectMask r) firstMask ??= r;
        }

        if (canvas is { Enabled: false }) return;
        if (group is { Enabled: true }) alpha *= group.Alpha;
        var mask = firstMask is { Enabled: true } ? firstMask : null;
        visitor.Enter(obj, alpha, mask);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], alpha, visitor);
        visitor.Leave(obj, mask);
    }
}
