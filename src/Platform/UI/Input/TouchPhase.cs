/*
 * Stages of a touch, which TouchInput reports per frame and SwipeDetector acts on.
 */
namespace Platform.UI.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
