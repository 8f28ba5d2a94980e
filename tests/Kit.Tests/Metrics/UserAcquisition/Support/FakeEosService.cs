/*
 * Replaces the experiment client with one whose answer the test chooses. The shorter and longer
 * Assignments overloads both lead to the six-argument one, which records the request in Asked
 * before it runs Answer. A request is therefore recorded even when Answer throws. The static
 * helpers build the results that Replies or Answer hands back.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.EOS;

namespace Kit.Tests.Metrics.UserAcquisition.Support;

/// <summary>The experiment client answered by the test; it keeps the arguments of every assignment request.</summary>
internal sealed class FakeEosService : EOSServiceBase
{
    /// <summary>
    /// A delegate, run anew for each request, so a test can also make the call throw or return a
    /// faulted task. Until set, the answer is a success without entries.
    /// </summary>
    public Func<Task<AssignmentsResult>> Answer { get; set; } = () => Task.FromResult(Assigned());

    public List<(string?[] Experiments, IDictionary<string, string>? Attributes, Yelmid? User, EOSEnvironment Environment, bool Gamewide, string? ClientIp)> Asked { get; } = [];

    public static AssignmentsResult Assigned(params (string Experiment, EOSAssignmentResult Assignment)[] entries) =>
        new(entries.ToDictionary(entry => entry.Experiment, entry => entry.Assignment));

    public static EOSAssignmentResult Variables(string experiment, params (string Key, string Value)[] variables) =>
        new(experiment, "v1", variables.ToDictionary(pair => pair.Key, pair => pair.Value), null);

    /// <summary>
    /// Builds an entry that is present but failed, which the adapters under test tell apart from a
    /// missing entry.
    /// </summary>
    public static EOSAssignmentResult Refused(string message = "no variant") => new(new ErrorInfo<AssignmentError>(AssignmentError.VariantNotFound, message));

    public FakeEosService Replies(AssignmentsResult result)
    {
        Answer = () => Task.FromResult(result);
        return this;
    }

    public override Task<AssignmentsResult> Assignments(IEnumerable<string?>? experiments, IDictionary<string, string>? attributes, Yelmid? user, string? clientIp) =>
        Assignments(experiments, attributes, user, EOSEnvironment.Production, false, clientIp);

    public override Task<AssignmentsResult> Assignments(
        IEnumerable<string?>? experiments, IDictionary<string, string>? attributes, Yelmid? user, EOSEnvironment environment, bool includeGamewideExperiments, string? clientIp)
    {
        // Experiments are copied into an array, with null becoming empty; the attributes are kept
        // by reference, so later changes to them would show here.
        Asked.Add(([.. experiments ?? []], attributes, user, environment, includeGamewideExperiments, clientIp));
        return Answer();
    }

    /// <summary>
    /// The app id, snid and user id are dropped, so Asked can't show them.
    /// </summary>
    public override Task<AssignmentsResult> Assignments(
        IEnumerable<string?>? experiments, IDictionary<string, string>? attributes, Yelmid? user, EOSEnvironment environment,
        bool includeGamewideExperiments, string? appId, Snid? snid, string? userId, string? clientIp) =>
        Assignments(experiments, attributes, user, environment, includeGamewideExperiments, clientIp);

    public override Task<LogEventsResult> LogEvents(IEnumerable<EOSEvent?>? events, Yelmid? user, string? clientIp) =>
        throw new NotSupportedException("attribution sends no experiment events");

    public override Task<LogEventsResult> LogEvents(IEnumerable<EOSEvent?>? events, Yelmid? user, EOSEnvironment environment, string? clientIp) =>
        throw new NotSupportedException("attribution sends no experiment events");
}
