/*
 * Tells upright from wide screens; Portrait is the default value, 0.
 */
namespace Platform.Display;

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}
