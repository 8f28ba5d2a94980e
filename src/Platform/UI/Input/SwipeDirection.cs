/*
 * Names the main axis and sign of a swipe, as chosen by SwipeDetector.DirectionOf.
 */
namespace Platform.UI.Input;

public enum SwipeDirection
{
    Left,
    Right,
    Up,
    Down,
}
