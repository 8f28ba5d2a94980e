using Platform.Scenes;
using Platform.UI.Rects;

namespace Platform.UI.Layout;

/// <summary>Runs the layout groups of a subtree, parents first so each child group arranges within its new size.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Rebuild(root.Owner);
    }

    /// <summary>Runs every layout group under the object, itself included.</summary>
    public static void Rebuild(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.CountBelow(CountedKind.LayoutGroup) == 0) return;
        var behaviours = obj.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is LayoutGroup { Enabled: true } group) group.SetLayout();
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Rebuild(children[i]);
    }
}
