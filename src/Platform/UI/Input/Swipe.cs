using System.Numerics;

namespace Platform.UI.Input;

/// <summary>A finished swipe: where it started and ended (screen pixels, y down) and its main direction.</summary>
public readonly record struct Swipe(Vector2 StartPoint, Vector2 EndPoint, SwipeDirection Direction);
