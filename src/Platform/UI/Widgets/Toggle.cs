using Platform.Input;
using Platform.Scenes;
using Platform.UI.Input;

namespace Platform.UI.Widgets;

/// <summary>An on/off control; a tap flips it and notifies. Setting <see cref="IsOn"/> from code does not notify.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    /// <summary>Shown while on (a tick mark); hidden while off.</summary>
    public SceneObject? Checkmark { get; set; }

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            Checkmark?.SetActive(value);
        }
    }

    /// <summary>Sets the state and notifies when it changed.</summary>
    public void SetIsOnAndNotify(bool value)
    {
        if (value == isOn) return;
        IsOn = value;
        OnValueChanged.Invoke(value);
    }

    protected internal override void OnCloned() => OnValueChanged = OnValueChanged.Copy();

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (IsInteractive) SetIsOnAndNotify(!isOn);
    }
}
