using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.EOS;

/// <summary>
/// One experiment's assignment. A success made from values that fail their checks (an empty experiment or
/// variant, an empty payload text, no variables) stays a success but keeps none of them.
/// </summary>
public class EOSAssignmentResult : Result<AssignmentError>
{
    public EOSAssignmentResult(string? experiment, string? variant, IDictionary<string, string>? variables, string? payload)
    {
        var checks = new MultiPreconditions();
        checks.NotNullOrEmpty(experiment, "experiment");
        checks.NotNullOrEmpty(variant, "variant");
        checks.True(payload is null || payload.Length > 0, "payload is empty");
        checks.NotNull(variables, "variables");
        if (!checks.IsSuccessful)
        {
            return;
        }

        Experiment = experiment;
        Variant = variant;
        Variables = variables;
        Payload = payload;
    }

    public EOSAssignmentResult(ErrorInfo<AssignmentError> error)
        : base(error)
    {
    }

    public string? Experiment { get; }

    public string? Variant { get; }

    public IDictionary<string, string>? Variables { get; }

    /// <summary>The opaque text to send back with this experiment's events; none when the reply had none.</summary>
    public string? Payload { get; }
}
