using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Log;

/// <summary>The remote log service: free-form entries and performance metrics for the maker's log back end.</summary>
public interface ILogService
{
    bool IsDisposed { get; }

    /// <summary>One entry filed under <paramref name="level"/>; the level travels in the path, not the body.</summary>
    Task<Result> Log(string? level, IDictionary<string, object?>? entry);

    /// <summary>A batch of entries; <paramref name="batchModifiers"/> are fields the back end adds to each of them.</summary>
    Task<LogBatchResult> Log(IEnumerable<LogEntry>? entries, IDictionary<string, object?>? batchModifiers);

    Task<Result> LogPerformance(IPerformanceMetric? metric);

    Task<LogBatchResult> LogPerformance(IEnumerable<IPerformanceMetric>? metrics);
}
