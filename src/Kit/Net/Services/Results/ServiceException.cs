/*
 * Carries a service's error category, message and reply headers in an exception whose text joins
 * the first two.
 */
namespace Quorvel.Drak.Services.Common;

/// <summary>A service's own error, named by its error headers.</summary>
public class ServiceException : Exception
{
    public ServiceException(string? errorCategory, string? serviceMessage, IDictionary<string, string>? responseHeaders)
        : base("Service error: " + errorCategory + " - " + serviceMessage)
    {
        ErrorCategory = errorCategory;
        ServiceMessage = serviceMessage;
        // Absent headers become an empty dictionary, so readers need no null check; a given one is
        // kept by reference.
        ResponseHeaders = responseHeaders ?? new Dictionary<string, string>();
    }

    public string? ErrorCategory { get; }

    public string? ServiceMessage { get; }

    public IDictionary<string, string> ResponseHeaders { get; }
}
