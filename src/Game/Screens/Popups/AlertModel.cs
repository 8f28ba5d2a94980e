namespace Tavrin.UI.Settings;

/// <summary>
/// What an alert shows and how it behaves. The default record has empty texts, both buttons hidden,
/// a close button, and stays open after a submit.
/// </summary>
public readonly record struct AlertModel(
    string Title,
    string Description,
    AlertButtonModel SubmitButton,
    AlertButtonModel CancelButton,
    bool ActionRequired,
    bool CloseOnSubmit)
{
    // A default record is made without its constructor: its texts read empty, not null.
    public string Title { get => field ?? string.Empty; init => field = value; } = Title;

    public string Description { get => field ?? string.Empty; init => field = value; } = Description;

    public bool Equals(AlertModel other) =>
        Title == other.Title && Description == other.Description && SubmitButton.Equals(other.SubmitButton) &&
        CancelButton.Equals(other.CancelButton) && ActionRequired == other.ActionRequired && CloseOnSubmit == other.CloseOnSubmit;

    public override int GetHashCode() => HashCode.Combine(Title, Description, SubmitButton, CancelButton, ActionRequired, CloseOnSubmit);
}
