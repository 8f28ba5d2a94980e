/*
 * Stands in for the experiment client and answers from assignments the test has scripted. The
 * overloads of Assignments all end in the six-argument one, which notes the request and then
 * either answers at once or, while Hold is set, parks an unfinished task in Pending. The scripting
 * methods return the service itself, so calls can be chained.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.EOS;

namespace Game.Tests.Operations.Support;

/// <summary>The experiment client as a script: what it was asked, and the answer it gives (at once, or when the test releases it).</summary>
internal sealed class ScriptedEosService : EOSServiceBase
{
    private readonly Dictionary<string, EOSAssignmentResult> assignments = [];
    private EOSServiceError? failure;

    public List<Request> Requests { get; } = [];

    /// <summary>Answers wait for <see cref="Release"/> while set.</summary>
    public bool Hold { get; set; }

    /// <summary>
    /// Filled in request order and never shortened, so an index stays valid after other answers
    /// have been released.
    /// </summary>
    public List<TaskCompletionSource<AssignmentsResult>> Pending { get; } = [];

    public ScriptedEosService Assign(string experiment, string variant, params (string Name, string Value)[] variables)
    {
        // Scripting an experiment again replaces its earlier entry, a refusal included. Two
        // variables with the same name make ToDictionary throw.
        assignments[experiment] = new EOSAssignmentResult(experiment, variant, variables.ToDictionary(v => v.Name, v => v.Value), "payload");
        return this;
    }

    public ScriptedEosService Refuse(string experiment, AssignmentError error)
    {
        assignments[experiment] = new EOSAssignmentResult(new ErrorInfo<AssignmentError>(error, "refused"));
        return this;
    }

    public ScriptedEosService Remove(string experiment)
    {
        assignments.Remove(experiment);
        return this;
    }

    /// <summary>Every later answer fails with this error; null answers again.</summary>
    public ScriptedEosService Fail(EOSServiceError? error)
    {
        failure = error;
        return this;
    }

    /// <summary>
    /// A set failure wins over any assignments, which are kept for when it is cleared. The
    /// dictionary is copied so that later scripting does not alter an answer already given.
    /// </summary>
    public AssignmentsResult Answer() => failure is { } error
        ? new AssignmentsResult(new ErrorInfo<EOSServiceError>(error, "failed"))
        : new AssignmentsResult(new Dictionary<string, EOSAssignmentResult>(assignments));

    /// <summary>
    /// Each index can be released once; SetResult throws on a task that is already finished.
    /// </summary>
    public void Release(int index, AssignmentsResult result) => Pending[index].SetResult(result);

    /// <summary>
    /// Fills in production and no gamewide experiments, so the noted request shows those values for
    /// callers of this shorter overload too.
    /// </summary>
    public override Task<AssignmentsResult> Assignments(IEnumerable<string?>? experiments, IDictionary<string, string>? attributes, Yelmid? user, string? clientIp) =>
        Assignments(experiments, attributes, user, EOSEnvironment.Production, false, clientIp);

    public override Task<AssignmentsResult> Assignments(
        IEnumerable<string?>? experiments, IDictionary<string, string>? attributes, Yelmid? user, EOSEnvironment environment, bool includeGamewideExperiments, string? clientIp)
    {
        // Noted before Hold is looked at, so held requests count as well. The arguments are
        // copied, and null becomes an empty collection.
        Requests.Add(new Request([.. experiments ?? []], new Dictionary<string, string>(attributes ?? new Dictionary<string, string>()), user, environment, includeGamewideExperiments, clientIp));
        if (!Hold) return Task.FromResult(Answer());
        var pending = new TaskCompletionSource<AssignmentsResult>();
        Pending.Add(pending);
        return pending.Task;
    }

    /// <summary>
    /// The app id, snid and user id are dropped here and do not appear in the noted request.
    /// </summary>
    public override Task<AssignmentsResult> Assignments(
        IEnumerable<string?>? experiments, IDictionary<string, string>? attributes, Yelmid? user, EOSEnvironment environment,
        bool includeGamewideExperiments, string? appId, Snid? snid, string? userId, string? clientIp) =>
        Assignments(experiments, attributes, user, environment, includeGamewideExperiments, clientIp);

    /// <summary>
    /// Logging events is not scripted: a call throws at once instead of returning a failed task.
    /// </summary>
    public override Task<LogEventsResult> LogEvents(IEnumerable<EOSEvent?>? events, Yelmid? user, string? clientIp) => throw new NotSupportedException();

    public override Task<LogEventsResult> LogEvents(IEnumerable<EOSEvent?>? events, Yelmid? user, EOSEnvironment environment, string? clientIp) =>
        throw new NotSupportedException();

    public sealed record Request(
        List<string?> Experiments, Dictionary<string, string> Attributes, Yelmid? User, EOSEnvironment Environment, bool IncludeGamewide, string? ClientIp);
}
