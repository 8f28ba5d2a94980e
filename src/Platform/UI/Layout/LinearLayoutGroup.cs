/*
 * Hands its settings and the children's sizes to LayoutMath, which does both the measuring and the
 * arranging; a subclass only picks the axis through Vertical. Each size getter gathers the
 * children again, and a nested group among them measures its own children in turn, so one read
 * walks the nested groups below.
 */
using Platform.UI.Rects;

namespace Platform.UI.Layout;

/// <summary>The shared settings of the horizontal and vertical groups.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>
    /// When off, children keep their current width: LayoutMath arranges with it and Place leaves
    /// SizeDelta.X alone.
    /// </summary>
    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; } = true;

    /// <summary>
    /// Works only while ChildControlWidth is on. In a row each child then gets a flexible weight of
    /// at least 1 in the spare width; in a column it fills the inner width.
    /// </summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    protected abstract bool Vertical { get; }

    public override float MinWidth => LayoutMath.LinearSize(Settings, ChildSizes()).Min.X;

    public override float MinHeight => LayoutMath.LinearSize(Settings, ChildSizes()).Min.Y;

    public override float PreferredWidth => LayoutMath.LinearSize(Settings, ChildSizes()).Preferred.X;

    public override float PreferredHeight => LayoutMath.LinearSize(Settings, ChildSizes()).Preferred.Y;

    protected override bool ControlsWidth => ChildControlWidth;

    protected override bool ControlsHeight => ChildControlHeight;

    /// <summary>
    /// Built on each read, so a changed property counts from the next measure or layout.
    /// </summary>
    private LinearLayoutSettings Settings =>
        new(Vertical, Padding, Spacing, ChildAlignment, ChildControlWidth, ChildControlHeight, ChildForceExpandWidth, ChildForceExpandHeight);

    protected override void Arrange(Rect area, IReadOnlyList<ChildSize> childSizes, Span<Rect> into) => LayoutMath.Linear(area, Settings, childSizes, into);
}
