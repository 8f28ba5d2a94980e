using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Log;

/// <summary>
/// The outcome of a batch: a failure means the batch as a whole was not delivered; a success carries one
/// result per entry or metric, in the order they were handed in, each telling whether the back end took it.
/// </summary>
public class LogBatchResult : Result
{
    public LogBatchResult(IReadOnlyList<Result> entryResults)
    {
        EntryResults = entryResults;
    }

    public LogBatchResult(string? message, ErrorInfo? innerError, Exception? exception)
        : base(new ErrorInfo(null, message, innerError, exception))
    {
    }

    /// <summary>One result per entry of a successful batch; null on a failed one.</summary>
    public IReadOnlyList<Result>? EntryResults { get; }
}
