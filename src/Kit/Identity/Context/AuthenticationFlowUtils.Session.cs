/*
 * Builds the session that the flow context hands to the service client whenever an account becomes
 * current; no account gives no session.
 */
using System.Globalization;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Authentication;

public static partial class AuthenticationFlowUtils
{
    /// <summary>The service client's user session of an account: its player as account and network user, its token.</summary>
    public static ServiceSession? ToUserSession(AccountDetails? accountDetails)
    {
        if (accountDetails is null)
        {
            return null;
        }

        // Without a game account the default player id is used. The same value feeds the yelmid,
        // the Snuid and SetPlayerId, which keeps the three in agreement.
        var playerId = accountDetails.GameAccount?.PlayerId ?? default;
        var session = new ServiceSession(
            null,
            playerId.ToYelmid(),
            Snid.YelmisGameAccount,
            new Snuid(playerId.Value.ToString(CultureInfo.InvariantCulture)),
            accountDetails.InstallCredentials?.Identifier);
        session.SetPlayerId(playerId);
        // An account without a token still gets a session; only SetToken is skipped.
        if (accountDetails.YelmisToken is { } token)
        {
            session.SetToken(token.Token, token.ExpiresAt);
        }

        return session;
    }
}
