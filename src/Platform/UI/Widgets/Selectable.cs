using Platform.Scenes;
using Platform.UI.Rects;

namespace Platform.UI.Widgets;

/// <summary>
/// A control the player can press and select. It reacts only while active, enabled, <see cref="Interactable"/>
/// and not under a group that switched interaction off.
/// </summary>
public abstract class Selectable : Behaviour
{
    // Buttons ask twice a frame, up through all their parents: the groups' answer holds until a group or the hierarchy changes.
    private (long Groups, long Hierarchy, bool Allow) groupsAllow = (-1, -1, false);

    public bool Interactable { get; set; } = true;

    /// <summary>Whether a press would reach the control now.</summary>
    public bool IsInteractive => IsActiveAndEnabled && Interactable && GroupsAllow();

    private bool GroupsAllow()
    {
        var (groups, hierarchy) = (CanvasGroup.Changes, Scene.DrawOrderStamp);
        if (groupsAllow.Groups != groups || groupsAllow.Hierarchy != hierarchy) groupsAllow = (groups, hierarchy, CanvasGroup.InteractableAt(Owner));
        return groupsAllow.Allow;
    }

    public bool IsSelected { get; private set; }

    protected internal virtual void OnSelect() => IsSelected = true;

    protected internal virtual void OnDeselect() => IsSelected = false;
}
