using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track;

/// <summary>The answer to a list of calls sent at once: one flag per call, in reply order.</summary>
public class TrackMultiResult : Result
{
    public TrackMultiResult(List<bool> callResults)
    {
        CallResults = callResults;
    }

    public TrackMultiResult(ErrorInfo error, bool isRetryable)
        : base(error)
    {
        CallResults = [];
        IsRetryable = isRetryable;
    }

    public List<bool> CallResults { get; }

    /// <summary>True only when sending the same calls again may succeed.</summary>
    public bool IsRetryable { get; }
}
