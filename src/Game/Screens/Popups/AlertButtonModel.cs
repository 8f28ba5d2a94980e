namespace Tavrin.UI.Settings;

/// <summary>One button of an alert: its title (empty in the default button), and whether it shows at all.</summary>
public readonly record struct AlertButtonModel(string Title, bool enabled)
{
    // A default button is made without its constructor: its title reads empty, not null.
    public string Title { get => field ?? string.Empty; init => field = value; } = Title;

    public bool Equals(AlertButtonModel other) => Title == other.Title && enabled == other.enabled;

    public override int GetHashCode() => HashCode.Combine(Title, enabled);
}
