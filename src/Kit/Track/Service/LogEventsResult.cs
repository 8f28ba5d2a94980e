using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track;

/// <summary>One result per typed event of a send, in input order.</summary>
public class LogEventsResult
{
    private LogEventsResult(List<Result<TrackEventError>> eventResults)
    {
        EventResults = eventResults;
    }

    public List<Result<TrackEventError>> EventResults { get; }

    public static LogEventsResult Success(List<Result<TrackEventError>> eventResults) => new(eventResults);
}
