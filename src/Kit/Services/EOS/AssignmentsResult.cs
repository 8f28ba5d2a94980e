using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.EOS;

/// <summary>
/// The outcome of one assignment request: on success a map from experiment name to its assignment (each
/// possibly failed); experiments the reply did not mention have no entry.
/// </summary>
public class AssignmentsResult : Result<EOSServiceError>
{
    public AssignmentsResult(IReadOnlyDictionary<string, EOSAssignmentResult> assignments)
    {
        ArgumentNullException.ThrowIfNull(assignments);
        Assignments = assignments;
    }

    public AssignmentsResult(ErrorInfo<EOSServiceError> error)
        : base(error)
    {
    }

    public IReadOnlyDictionary<string, EOSAssignmentResult>? Assignments { get; }
}
