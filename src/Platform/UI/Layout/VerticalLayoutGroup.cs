namespace Platform.UI.Layout;

/// <summary>Children in a column, the first at the top.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}
