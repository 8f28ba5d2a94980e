using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Compliance;

/// <summary>The client of the maker's compliance service: a PIN that opens the privacy portal without signing in again.</summary>
public abstract class ComplianceServiceBase
{
    /// <summary>
    /// A new PIN for the signed-in player (user authentication, no player id) or for the given player
    /// (internal authentication). Failures are results; the task itself never faults.
    /// </summary>
    public abstract Task<Result<PlayerGeneratePinResponse, ComplianceErrorData>> PlayerGeneratePin(Pid? appAuthPlayerId);
}
