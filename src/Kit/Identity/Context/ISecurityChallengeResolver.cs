using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>Asks the player how to answer a security challenge and turns the answer into credentials.</summary>
public interface ISecurityChallengeResolver
{
    Task<Result<SecurityLoginCredentials, LoginErrorInfo>> ResolveSecurityChallenge(SecurityChallengeInfo? securityChallengeInfo, LoginCredentials? loginCredentials);
}
