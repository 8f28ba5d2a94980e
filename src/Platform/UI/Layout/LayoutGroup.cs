using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Rect = Platform.UI.Rects.Rect;

namespace Platform.UI.Layout;

/// <summary>
/// Places its active children (those with a rectangle and not ignoring layout) inside its own
/// rectangle each frame before drawing, or at once through <see cref="LayoutRebuilder"/>. Children are
/// anchored at the group's upper left.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    private static readonly Vector2 UpperLeft = new(0, 1);
    private List<RectTransform> children = [];
    private List<ChildSize> sizes = [];

    public RectOffset Padding { get; set; } = new();

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => GetBehaviour<RectTransform>() ?? Owner.AddBehaviour<RectTransform>();

    public abstract float MinWidth { get; }

    public abstract float MinHeight { get; }

    public abstract float PreferredWidth { get; }

    public abstract float PreferredHeight { get; }

    public float FlexibleWidth => -1;

    public float FlexibleHeight => -1;

    protected internal override void OnCloned()
    {
        children = [];
        sizes = [];
        Padding = new RectOffset(Padding.Left, Padding.Right, Padding.Top, Padding.Bottom);
    }

    /// <summary>Places the children now.</summary>
    public void SetLayout()
    {
        // Widths first: a wrapping label's preferred height depends on the width it was given.
        Gather();
        var rects = Arrange(RectTransform.Rect, sizes);
        for (var i = 0; i < children.Count; i++) Place(children[i], rects[i], ControlsWidth, false);
        Gather();
        rects = Arrange(RectTransform.Rect, sizes);
        for (var i = 0; i < children.Count; i++) Place(children[i], rects[i], ControlsWidth, ControlsHeight);
    }

    protected abstract bool ControlsWidth { get; }

    protected abstract bool ControlsHeight { get; }

    protected abstract Rect[] Arrange(Rect area, IReadOnlyList<ChildSize> childSizes);

    /// <summary>The children's sizes as they ask for them now.</summary>
    protected IReadOnlyList<ChildSize> ChildSizes()
    {
        Gather();
        return sizes;
    }

    private void Gather()
    {
        children.Clear();
        sizes.Clear();
        foreach (var child in Owner.Children)
        {
            if (LayoutSizes.Ignored(child)) continue;
            var rt = child.GetBehaviour<RectTransform>()!;
            children.Add(rt);
            sizes.Add(LayoutSizes.Of(rt));
        }
    }

    private void Place(RectTransform child, Rect rect, bool width, bool height)
    {
        var parent = RectTransform.Rect;
        child.AnchorMin = UpperLeft;
        child.AnchorMax = UpperLeft;
        var size = new Vector2(width ? rect.Width : child.SizeDelta.X, height ? rect.Height : child.SizeDelta.Y);
        child.SizeDelta = size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(rect.X - parent.X + pivot.X * size.X, rect.Y - parent.YMax + pivot.Y * size.Y);
    }
}
