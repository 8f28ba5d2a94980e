/*
 * Screen shapes; MostrelCamera picks one by comparing width with height.
 */
namespace Tavrin.Utilities;

public enum MostrelOrientation
{
    Portrait = 0,
    Landscape = 1,
}
