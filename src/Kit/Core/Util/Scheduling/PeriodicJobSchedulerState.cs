/*
 * Start moves a scheduler to Running, Stop back to Stopped.
 */
namespace Quorvel.Core.Util;

public enum PeriodicJobSchedulerState
{
    Stopped = 0,
    Running = 1,
}
