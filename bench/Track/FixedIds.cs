/*
 * Answers every question about the app-load id with the same constant, whatever the service,
 * action or trigger. Initializing and refreshing therefore never change the id, and the current id
 * always equals the cold one.
 */
using Quorvel.Drak.Services.Track;

namespace Bench.Track;

/// <summary>One fixed app-load id, so the run reports no cold-start facts of its own.</summary>
internal sealed class FixedIds : TrackAppLoadIdProviderBase
{
    /// <summary>
    /// The same number TrackBenchRun gives its own id provider.
    /// </summary>
    private const long Id = 7351940120003L;

    public override long? CurrentAppLoadId(TrackServiceBase trackService) => Id;

    public override long? ColdAppLoadId(TrackServiceBase trackService) => Id;

    public override long? InitializeAppLoadId(TrackServiceBase trackService) => Id;

    public override long? RefreshAppLoadId(TrackServiceBase trackService) => Id;

    public override long? InitializeAppLoadId(TrackServiceBase trackService, string? action, bool analyticsTriggered) => Id;

    public override long? RefreshAppLoadId(TrackServiceBase trackService, string? action, bool analyticsTriggered) => Id;
}
