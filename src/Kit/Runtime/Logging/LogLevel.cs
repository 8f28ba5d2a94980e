/*
 * Numbers the severities from 0 to 4, contiguous because they index per-level arrays.
 */
namespace Quorvel.Core.YelmLogger;

public enum LogLevel
{
    Trace = 0,
    Debug = 1,
    Info = 2,
    Warn = 3,
    Error = 4,
}
