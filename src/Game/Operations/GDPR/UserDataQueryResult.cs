using Quorvel.Core.Util;

namespace Tavrin.Operations.GDPR;

/// <summary>The user-data service's answer: the reply object, or why there is none.</summary>
public sealed class UserDataQueryResult : Result
{
    public UserDataQueryResult(IReadOnlyDictionary<string, object?>? results)
    {
        Results = results ?? new Dictionary<string, object?>();
    }

    public UserDataQueryResult(string? message, ErrorInfo? innerError, Exception? exception)
        : base(new ErrorInfo(null, message, innerError, exception))
    {
        Results = new Dictionary<string, object?>();
    }

    public IReadOnlyDictionary<string, object?> Results { get; }
}
