using Platform.Scenes;
using Platform.UI.Widgets;
using Tavrin.Utilities.BackButton;

namespace Tavrin.UI.Settings;

/// <summary>The one generic message box: a caller fills it from an <see cref="AlertModel"/> right after creating it.</summary>
public sealed class AlertPopup : Behaviour
{
    internal Label? _titleText;
    internal Label? _descriptionText;
    internal Label? _submitButtonText;
    internal Label? _cancelButtonText;
    internal Button? _submitButton;
    internal Button? _cancelButton;
    internal Button? _closeButton;

    /// <summary>Runs on submit; callers may add listeners or put an event of their own here.</summary>
    internal UiEvent? OnSubmitEvent = new();

    internal bool CloseOnSubmit;

    // The close cross is bound here, not in the template: a template's listeners would reach the template.
    protected override void OnCreate() => _closeButton?.OnClick.AddListener(OnCancel);

    protected override void OnCloned() => OnSubmitEvent = OnSubmitEvent?.Copy();

    public void OnApplyAlertModel(AlertModel model)
    {
        SetText(_titleText, model.Title);
        SetText(_descriptionText, model.Description);
        SetText(_submitButtonText, model.SubmitButton.Title);
        SetText(_cancelButtonText, model.CancelButton.Title);
        _submitButton?.Owner.SetActive(model.SubmitButton.enabled);
        _cancelButton?.Owner.SetActive(model.CancelButton.enabled);
        // Added on every call, as callers apply a model once.
        _submitButton?.OnClick.AddListener(OnSubmit);
        _cancelButton?.OnClick.AddListener(OnCancel);
        _closeButton?.Owner.SetActive(!model.ActionRequired);
        if (GetBehaviour<BackButtonHandler>() is { } back) back.Enabled = !model.ActionRequired;
        CloseOnSubmit = model.CloseOnSubmit;
    }

    public void OnSubmit()
    {
        OnSubmitEvent?.Invoke();
        if (CloseOnSubmit) OnCancel();
    }

    public void OnCancel() => GetBehaviour<PopupDisplayHandler>()?.OnClose();

    private static void SetText(Label? label, string? text)
    {
        if (label is not null) label.Text = text ?? string.Empty;
    }
}
