namespace Platform.Tweening;

/// <summary>
/// A property that two tweens on one target must not write at once; the one started later
/// owns it. World and local position share a channel: both move the same object.
/// </summary>
internal enum TweenChannel
{
    None,
    Position,
    Scale,
    Rotation,
    Alpha,
    Color,
}
