/*
 * Selects which component SetSizeWithCurrentAnchors changes: X for Horizontal, otherwise Y.
 */
namespace Platform.UI.Rects;

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}
