/*
 * Selects which message an AccessoryView listens to when created.
 */
namespace Tavrin.UI;

public enum AccessoryViewType
{
    AccessoryViewTypeHint = 0,
}
