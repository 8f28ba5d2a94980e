using Game.Tests.Play;

namespace Game.Tests.Screens;

/// <summary>A board scope for the screens' tests: the hooks they replace (safe area, link opener) belong to their own scene.</summary>
public abstract class ScreenScope : BoardScope;
