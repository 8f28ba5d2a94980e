/*
 * Sorts devices by shape; Unknown is the default, and NoValue is 4, not negative.
 */
namespace Quorvel.Core.Platform;

public enum FormFactor
{
    Unknown = 0,
    Tablet = 1,
    Phone = 2,
    Desktop = 3,
    NoValue = 4,
}
