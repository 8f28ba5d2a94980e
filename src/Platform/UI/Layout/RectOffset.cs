/*
 * Holds four mutable paddings by reference, which is why LayoutGroup.OnCloned gives a clone its
 * own copy.
 */
namespace Platform.UI.Layout;

/// <summary>Paddings of a layout group, in whole canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom) => (Left, Right, Top, Bottom) = (left, right, top, bottom);

    public int Left { get; set; }

    public int Right { get; set; }

    public int Top { get; set; }

    public int Bottom { get; set; }

    /// <summary>
    /// Taken off the area's width before children are placed, and added to the width a group asks
    /// for.
    /// </summary>
    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;

    public override string ToString() => $"(left {Left}, right {Right}, top {Top}, bottom {Bottom})";
}
