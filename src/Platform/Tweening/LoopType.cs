namespace Platform.Tweening;

/// <summary>How a looped tween begins its next round.</summary>
public enum LoopType
{
    /// <summary>Every round runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Rounds alternate: forward, then back to the start value.</summary>
    Yoyo,
}
