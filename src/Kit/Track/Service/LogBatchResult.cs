using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track;

/// <summary>One result per call of a batch, in input order.</summary>
public class LogBatchResult
{
    private LogBatchResult(List<Result<LogBatchCallError>> callResults)
    {
        CallResults = callResults;
    }

    public List<Result<LogBatchCallError>> CallResults { get; }

    public static LogBatchResult Success(List<Result<LogBatchCallError>> callResults) => new(callResults);
}
