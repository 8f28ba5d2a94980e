namespace Platform.UI.Scrolling;

/// <summary>Feeds a <see cref="RecycledListView"/>: how many rows, how tall each is, and a configured view for a row.</summary>
public interface IListViewDataSource
{
    int GetNumberOfCells(RecycledListView listView);

    /// <summary>The row's height in the list's units.</summary>
    float GetCellViewSize(RecycledListView listView, int dataIndex);

    /// <summary>A view for the row, taken from <see cref="RecycledListView.GetCellView"/> and filled in.</summary>
    ListCellView GetCellView(RecycledListView listView, int dataIndex, int cellIndex);
}
