namespace Platform.UI.Layout;

/// <summary>Children in a row, the first at the left.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => false;
}
