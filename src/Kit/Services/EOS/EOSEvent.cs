using Quorvel.Core.ErrorHandling;

namespace Quorvel.Drak.Services.EOS;

/// <summary>One experiment event. Made without an experiment or a payload, it keeps no values at all.</summary>
public class EOSEvent
{
    public EOSEvent(string? experiment, EOSEventType type, string? payload, IDictionary<string, string>? attributes)
    {
        var checks = new MultiPreconditions();
        checks.NotNullOrEmpty(experiment, "experiment");
        checks.NotNullOrEmpty(payload, "payload");
        if (!checks.IsSuccessful)
        {
            return;
        }

        Experiment = experiment;
        Type = type;
        Payload = payload;
        Attributes = attributes;
    }

    public string? Experiment { get; }

    public EOSEventType Type { get; }

    /// <summary>The event payload that came with the assignment.</summary>
    public string? Payload { get; }

    public IDictionary<string, string>? Attributes { get; }
}
