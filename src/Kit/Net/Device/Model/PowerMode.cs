/*
 * Lists power modes; an unset value is Unknown (0), while NoValue is -1.
 */
namespace Quorvel.Core.Platform;

public enum PowerMode
{
    NoValue = -1,
    Unknown = 0,
    PowerSaver = 1,
    Balanced = 2,
    HighPerformance = 3,
}
