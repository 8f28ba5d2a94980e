using Tavrin.Settings;
using BoardBehaviour = Tavrin.Board.Board;

namespace Tavrin.UI;

/// <summary>The settings the screens read: the board's own (a scene may give it its own store), else the process-wide ones.</summary>
internal static class ScreenSettings
{
    public static SettingsManager Current => BoardBehaviour.MainBoard?.Settings ?? SettingsManager.Instance;
}
