using System.Drawing;
using Platform.Display;

namespace Tavrin.UI;

/// <summary>One scene's answers to where the safe area lies; <see cref="SafeAreaRect"/> reads the current scene's.</summary>
public sealed class SafeAreaHooks
{
    public SafeAreaDevice CurrentDevice { get; set; } = SafeAreaDevice.None;

    public bool RunsInEditor { get; set; }

    public Func<Screen, RectangleF> PlatformSafeArea { get; set; } = static screen => screen.SafeArea;
}
