/*
 * Selects a session's tracking environment; settings left unset read as Sandbox, the zero value.
 */
namespace Quorvel.Metrics.UserAcquisition;

public enum TrackerEnvironment
{
    Sandbox = 0,
    Production = 1,
}
