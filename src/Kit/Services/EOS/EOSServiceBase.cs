/*
 * Restates the calls of IEOSService as abstract methods on a class, which
 * DrakDependencyServicesEos uses as its factory type and EOSService implements.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.EOS;

/// <summary>The type under which the container holds the experiment client.</summary>
public abstract class EOSServiceBase : IEOSService
{
    public abstract Task<AssignmentsResult> Assignments(
        IEnumerable<string?>? experiments, IDictionary<string, string>? attributes, Yelmid? user, string? clientIp);

    public abstract Task<AssignmentsResult> Assignments(
        IEnumerable<string?>? experiments,
        IDictionary<string, string>? attributes,
        Yelmid? user,
        EOSEnvironment environment,
        bool includeGamewideExperiments,
        string? clientIp);

    /// <summary>
    /// In EOSService the two shorter forms end here, with the app id from the settings and no snid
    /// or userId.
    /// </summary>
    public abstract Task<AssignmentsResult> Assignments(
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
    /// EOSService forwards this to the form below with EOSEnvironment.Production.
    /// </summary>
    public abstract Task<LogEventsResult> LogEvents(IEnumerable<EOSEvent?>? events, Yelmid? user, string? clientIp);

    public abstract Task<LogEventsResult> LogEvents(IEnumerable<EOSEvent?>? events, Yelmid? user, EOSEnvironment environment, string? clientIp);
}
