using Platform.Scenes;

namespace Platform.UI.Layout;

/// <summary>Overrides what layout groups read of its object; a negative value leaves that size to the object's content.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1;

    public float MinHeight { get; set; } = -1;

    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    public float FlexibleWidth { get; set; } = -1;

    public float FlexibleHeight { get; set; } = -1;
}
