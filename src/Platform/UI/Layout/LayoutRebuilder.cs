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
        if (!obj.ActiveInHierarchy) return;
        foreach (var behaviour in obj.Behaviours)
            if (behaviour is LayoutGroup { Enabled: true } group) group.SetLayout();
        foreach (var child in obj.Children) Rebuild(child);
    }
}
