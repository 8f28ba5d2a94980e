namespace Quorvel.Drak.Services.Track;

/// <summary>The source of this run's app-load ids: the cold one of the process and the current (warm) one.</summary>
public abstract class TrackAppLoadIdProviderBase
{
    public abstract long? CurrentAppLoadId(TrackServiceBase trackService);

    public abstract long? ColdAppLoadId(TrackServiceBase trackService);

    public abstract long? InitializeAppLoadId(TrackServiceBase trackService);

    public abstract long? RefreshAppLoadId(TrackServiceBase trackService);

    public abstract long? InitializeAppLoadId(TrackServiceBase trackService, string? action, bool analyticsTriggered);

    public abstract long? RefreshAppLoadId(TrackServiceBase trackService, string? action, bool analyticsTriggered);
}
