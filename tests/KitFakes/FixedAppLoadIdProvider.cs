/*
 * Answers requests for an app-load id with one value that the test controls.
 */
using Quorvel.Drak.Services.Track;

namespace KitFakes;

/// <summary>App-load ids fixed by the caller, with no cold-start reports.</summary>
internal sealed class FixedAppLoadIdProvider(long? current = 1001) : TrackAppLoadIdProviderBase
{
    /// <summary>
    /// Null stands for having no id; a new value shows from the next call on.
    /// </summary>
    public long? Current { get; set; } = current;

    public override long? CurrentAppLoadId(TrackServiceBase trackService) => Current;

    public override long? ColdAppLoadId(TrackServiceBase trackService) => Current;

    public override long? InitializeAppLoadId(TrackServiceBase trackService) => Current;

    /// <summary>
    /// Refreshing creates no new id, so bodies stay predictable across calls.
    /// </summary>
    public override long? RefreshAppLoadId(TrackServiceBase trackService) => Current;

    public override long? InitializeAppLoadId(TrackServiceBase trackService, string? action, bool analyticsTriggered) => Current;

    public override long? RefreshAppLoadId(TrackServiceBase trackService, string? action, bool analyticsTriggered) => Current;
}
