/*
 * Declares two asynchronous operations, fetching assignments and logging events, with overloads
 * that differ in how much the caller states. Null arguments are allowed by the signatures, so an
 * implementation has to handle them.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.EOS;

/// <summary>The experiment client: which variant of each experiment the player has, and events back about them.</summary>
public interface IEOSService
{
    /// <summary>
    /// Takes no environment or gamewide flag, so the implementation must settle both.
    /// </summary>
    Task<AssignmentsResult> Assignments(
        IEnumerable<string?>? experiments, IDictionary<string, string>? attributes, Yelmid? user, string? clientIp);

    Task<AssignmentsResult> Assignments(
        IEnumerable<string?>? experiments,
        IDictionary<string, string>? attributes,
        Yelmid? user,
        EOSEnvironment environment,
        bool includeGamewideExperiments,
        string? clientIp);

    Task<AssignmentsResult> Assignments(
        IEnumerable<string?>? experiments,
        IDictionary<string, string>? attributes,
        Yelmid? user,
        EOSEnvironment environment,
        bool includeGamewideExperiments,
        string? appId,
        Snid? snid,
        string? userId,
        string? clientIp);

    /// <summary>
    /// LoggedEvents is null when the whole request failed; after success single entries can still
    /// hold errors, so check both levels.
    /// </summary>
    Task<LogEventsResult> LogEvents(IEnumerable<EOSEvent?>? events, Yelmid? user, string? clientIp);

    Task<LogEventsResult> LogEvents(IEnumerable<EOSEvent?>? events, Yelmid? user, EOSEnvironment environment, string? clientIp);
}
