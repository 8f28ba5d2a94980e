using System.Numerics;

namespace Platform.Input;

/// <summary>
/// A layer that pointer presses are offered to, such as the UI or the sprites' hit areas. The dispatcher
/// asks its receivers in order; the first that answers takes the whole press, so a press on a UI element
/// never reaches what lies under it.
/// </summary>
public interface IPointerReceiver
{
    /// <summary>The target under the screen point, or null when this layer has nothing there.</summary>
    IPointerHandler? HitTest(Vector2 screenPosition);
}
