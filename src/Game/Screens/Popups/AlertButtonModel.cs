namespace Tavrin.UI.Settings;

/// <summary>One button of an alert: its title, and whether it shows at all.</summary>
public readonly record struct AlertButtonModel(string Title, bool enabled);
