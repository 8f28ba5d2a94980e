using Platform.Scenes;
using Platform.UI.Rects;

namespace Platform.UI.Scrolling;

/// <summary>The view of one row of a <see cref="RecycledListView"/>; subclass it for each kind of row.</summary>
public class ListCellView : Behaviour
{
    /// <summary>Names the template the view was made from (informational; the list pools by template).</summary>
    public string CellIdentifier { get; set; } = string.Empty;

    /// <summary>The row it shows, -1 while in the pool.</summary>
    public int DataIndex { get; internal set; } = -1;

    /// <summary>Its position among the rows shown when it was placed.</summary>
    public int CellIndex { get; internal set; } = -1;

    public RectTransform RectTransform => GetBehaviour<RectTransform>() ?? Owner.AddBehaviour<RectTransform>();

    /// <summary>Called by <see cref="RecycledListView.RefreshActiveCellViews"/> to redraw the row from its data.</summary>
    public virtual void RefreshCellView()
    {
    }
}
