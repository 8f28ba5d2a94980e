/*
 * Runs authorisation checks against an accumulator passed by reference, so a caller can collect
 * several failures before reading the outcome. The overloads taking an id first run the one
 * without, and go on to the id only if it passed.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Drak.Services.Common;

/// <summary>The authorisation checks of <see cref="ServicesPreconditions"/>, recorded on a caller's accumulator.</summary>
public static class ServicesMultiPreconditions
{
    public static PreconditionsResult HasUserAuth(ref MultiPreconditions checks, ServiceClientBase? serviceClient) =>
        checks.CheckForFailure(ServicesPreconditions.HasUserAuth(serviceClient));

    public static PreconditionsResult HasInternalAuth(ref MultiPreconditions checks, ServiceClientBase? serviceClient) =>
        checks.CheckForFailure(ServicesPreconditions.HasInternalAuth(serviceClient));

    public static PreconditionsResult HasUserOrInternalAuth(ref MultiPreconditions checks, ServiceClientBase? serviceClient)
    {
        // Stops at a null client, because the next check reads its properties.
        var present = checks.NotNull(serviceClient, "serviceClient");
        if (!present)
        {
            return present;
        }

        return checks.True(serviceClient!.HasUserAuth || serviceClient.HasInternalAuth, ServicesPreconditions.UserOrInternalAuth);
    }

    public static PreconditionsResult HasUserOrInternalAuth(ref MultiPreconditions checks, ServiceClientBase? serviceClient, Pid? playerId)
    {
        var auth = HasUserOrInternalAuth(ref checks, serviceClient);
        if (!auth)
        {
            return auth;
        }

        // The id must be absent with user auth and present otherwise: user auth with player 5
        // fails, and so does internal auth with null. A client with both kinds follows the user
        // rule.
        return serviceClient!.HasUserAuth ? checks.NullStruct(playerId) : checks.NotNullStruct(playerId);
    }

    public static PreconditionsResult HasUserOrInternalAuth(ref MultiPreconditions checks, ServiceClientBase? serviceClient, Yelmid? yelmid)
    {
        var auth = HasUserOrInternalAuth(ref checks, serviceClient);
        if (!auth)
        {
            return auth;
        }

        // Same rule as for a Pid, applied to the account id.
        return serviceClient!.HasUserAuth ? checks.NullStruct(yelmid) : checks.NotNullStruct(yelmid);
    }
}
