using Platform.Scenes;
using Platform.UI.Rects;

namespace Platform.UI.Widgets;

/// <summary>
/// A control the player can press and select. It reacts only while active, enabled, <see cref="Interactable"/>
/// and not under a group that switched interaction off.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable { get; set; } = true;

    /// <summary>Whether a press would reach the control now.</summary>
    public bool IsInteractive => IsActiveAndEnabled && Interactable && CanvasGroup.InteractableAt(Owner);

    public bool IsSelected { get; private set; }

    protected internal virtual void OnSelect() => IsSelected = true;

    protected internal virtual void OnDeselect() => IsSelected = false;
}
