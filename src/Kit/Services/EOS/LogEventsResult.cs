using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.EOS;

/// <summary>The outcome of one events request: on success each experiment's own result.</summary>
public class LogEventsResult : Result<EOSServiceError>
{
    public LogEventsResult(IReadOnlyDictionary<string, Result<LogEventError>> loggedEvents)
    {
        ArgumentNullException.ThrowIfNull(loggedEvents);
        LoggedEvents = loggedEvents;
    }

    public LogEventsResult(ErrorInfo<EOSServiceError> error)
        : base(error)
    {
    }

    public IReadOnlyDictionary<string, Result<LogEventError>>? LoggedEvents { get; }
}
