using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Compliance;

/// <summary>The privacy PIN, kept for seven days so the portal can be opened again without a request.</summary>
public abstract class CompliancePinCacheBase
{
    /// <summary>The stored PIN while it is valid, else a new one from the service (stored on success).</summary>
    public abstract Task<Result<string, ComplianceErrorData>> Get(Pid? appAuthPlayerId);
}
