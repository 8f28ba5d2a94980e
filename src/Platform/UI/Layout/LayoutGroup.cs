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
    private Rect[] rects = [];

    public RectOffset Padding { get; set; } = new();

    internal override CountedKind Counted => CountedKind.LayoutGroup;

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
        rects = [];
        Padding = new RectOffset(Padding.Left, Padding.Right, Padding.Top, Padding.Bottom);
    }

    /// <summary>Places the children now.</summary>
    public void SetLayout()
    {
        // Widths first: a wrapping label's preferred height depends on the width it was given.
        Gather();
        Arrange(RectTransform.Rect, sizes, Buffer());
        for (var i = 0; i < children.Count; i++) Place(children[i], rects[i], ControlsWidth, false);
        Gather();
        Arrange(RectTransform.Rect, sizes, Buffer());
        for (var i = 0; i < children.Count; i++) Place(children[i], rects[i], ControlsWidth, ControlsHeight);
    }

    protected abstract bool ControlsWidth { get; }

    protected abstract bool ControlsHeight { get; }

    /// <summary>One rectangle per child into <paramref name="into"/>, in the group's own space.</summary>
    protected abstract void Arrange(Rect area, IReadOnlyList<ChildSize> childSizes, Span<Rect> into);

    /// <summary>The children's sizes as they ask for them now.</summary>
    protected IReadOnlyList<ChildSize> ChildSizes()
    {
        Gather();
        return sizes;
    }

    private Span<Rect> Buffer()
    {
        if (rects.Length < children.Count) rects = new Rect[Math.Max(children.Count, rects.Length * 2)];
        return rects.AsSpan(0, children.Count);
    }

    private void Gather()
    {
        children.Clear();
        sizes.Clear();
        var all = Owner.Children;
        for (var i = 0; i < all.Count; i++)
        {
            var child = all[i];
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
