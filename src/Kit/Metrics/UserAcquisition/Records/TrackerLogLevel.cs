/*
 * Grades tracker logging from 1 upward, so an unset level, zero, matches no name.
 */
namespace Quorvel.Metrics.UserAcquisition;

public enum TrackerLogLevel
{
    Verbose = 1,
    Debug = 2,
    Info = 3,
    Warning = 4,
    Error = 5,
    Assert = 6,
}
