namespace Quorvel.Core.ErrorHandling;

/// <summary>Marker type kept for callers that name it; it carries nothing.</summary>
public class PreconditionsFail
{
}
