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
    bool CloseOnSubmit);
