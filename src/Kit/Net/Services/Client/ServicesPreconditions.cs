/*
 * Offers each authorisation check as a single call with one result. The plain checks go straight
 * to Preconditions, while the combined ones create a local accumulator and delegate to
 * ServicesMultiPreconditions, which holds the rules.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Drak.Services.Common;

/// <summary>Authorisation checks the service packages run on the client before a call.</summary>
public static class ServicesPreconditions
{
    public const string UserAuth = "serviceClient has user auth.";
    public const string InternalAuth = "serviceClient has internal auth.";
    public const string UserOrInternalAuth = "serviceClient has user or internal auth.";

    /// <summary>
    /// A null client fails this check just like one without user auth, with the same message.
    /// </summary>
    public static PreconditionsResult HasUserAuth(ServiceClientBase? serviceClient) =>
        Preconditions.True(serviceClient is not null && serviceClient.HasUserAuth, UserAuth);

    public static PreconditionsResult HasInternalAuth(ServiceClientBase? serviceClient) =>
        Preconditions.True(serviceClient is not null && serviceClient.HasInternalAuth, InternalAuth);

    public static PreconditionsResult HasUserOrInternalAuth(ServiceClientBase? serviceClient)
    {
        var checks = default(MultiPreconditions);
        // The direct result is enough here, since at most one check can fail: a null client ends
        // the run before the auth test.
        return ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient);
    }

    /// <summary>With user auth the request acts for the signed-in player, so no player is named; with internal auth one must be.</summary>
    public static PreconditionsResult HasUserOrInternalAuth(ServiceClientBase? serviceClient, Pid? playerId)
    {
        var checks = default(MultiPreconditions);
        // The return value is ignored because the outcome is recorded in checks, which the next
        // line converts.
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient, playerId);
        return checks.AsPreconditionsResult();
    }

    public static PreconditionsResult HasUserOrInternalAuth(ServiceClientBase? serviceClient, Yelmid? yelmid)
    {
        var checks = default(MultiPreconditions);
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient, yelmid);
        return checks.AsPreconditionsResult();
    }
}
