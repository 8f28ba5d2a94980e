/*
 * Selects the base URL that the settings builder fills in when none is given.
 */
namespace Quorvel.Drak.Services.Common;

public enum QuorvelServicesEnvironment
{
    Production = 0,
    Staging = 1,
    Internal = 2,
    GlobalAccelerator = 3,
}
