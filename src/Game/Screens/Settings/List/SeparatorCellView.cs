namespace Tavrin.UI.Settings;

/// <summary>The view of a separator row; only its template differs from an action row's.</summary>
public sealed class SeparatorCellView : ActionCellView;
