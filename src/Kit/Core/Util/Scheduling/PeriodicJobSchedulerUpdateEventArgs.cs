/*
 * Carries no data; one instance serves all handlers of a run.
 */
namespace Quorvel.Core.Util;

public class PeriodicJobSchedulerUpdateEventArgs : EventArgs
{
}
