namespace Platform.UI.Input;

/// <summary>The keys a text field reacts to besides typed characters.</summary>
public enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
}
